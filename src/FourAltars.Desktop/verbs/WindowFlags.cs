/*
 * Holds the options shared by the window verbs and turns their parsed values into WindowOptions. A
 * verb creates one instance, calls AddTo while it is being built and calls Read on that same
 * instance inside its action, because values are looked up by the option objects themselves. Sizes
 * pass through TryParseSize twice, once to validate and once to read.
 */
using System.CommandLine;
using System.Globalization;
using FourAltars.Platform.Verbs;
using FourAltars.Presentation.Field;

namespace FourAltars.Desktop.Verbs;

/// <summary>The flags every window verb takes, made anew for each verb.</summary>
public sealed class WindowFlags
{
    private readonly Option<int> frames = VerbOptions.WholeNumber("--frames", "N", "stop after N frames", 1);
    private readonly Option<string> screenshot = VerbOptions.Path("--screenshot", "FILE", "write the last frame as a PNG");
    private readonly Option<string> windowed = new("--windowed") { HelpName = "WxH", Description = "window size in pixels, each side 64 to 16384 (default 1280x720)" };
    private readonly Option<string> scenery = VerbOptions.Choice("--scenery", "LEVEL", "the battlefield's scenery: off, normal or high (default: as the display settings say, normal at first)", null, "off", "normal", "high");
    private readonly Option<string> antiAliasing = VerbOptions.Choice("--anti-aliasing", "MODE",
        "multisampling: on, off or auto (the default: off on a software renderer such as llvmpipe, found from GL_RENDERER, on elsewhere)", null, "on", "off", "auto");
    private readonly Option<bool> report = VerbOptions.Switch("--report",
        "print \"frames n=<N> mean_ms=<x> p95_ms=<y> units=<most units drawn> near=<n> middle=<n> far=<n> draws=<n> vertices=<n> unit_cpu_ms=<x> unit_alloc_bytes=<n> field_ms=<x> solids_ms=<x> field_cpu_ms=<x> scenery_ms=<x> scenery_cpu_ms=<x> shadows_ms=<x> meshes_ms=<x> sprites_ms=<x>\" at the end");

    public WindowFlags()
    {
        windowed.Validators.Add(r =>
        {
            // Only a single value is judged here; any other number of tokens is not this
            // validator's concern.
            if (r.Tokens.Count == 1 && !TryParseSize(r.Tokens[0].Value, out _, out _))
            {
                r.AddError($"--windowed wants a size like 1280x720 (each side 64 to 16384), got \"{r.Tokens[0].Value}\"");
            }
        });
    }

    public void AddTo(Command verb)
    {
        verb.Options.Add(frames);
        verb.Options.Add(screenshot);
        verb.Options.Add(windowed);
        verb.Options.Add(scenery);
        verb.Options.Add(antiAliasing);
        verb.Options.Add(report);
    }

    public WindowOptions Read(ParseResult result)
    {
        // AntiAliasing has three states: true, false, and null for both "auto" and a flag that was
        // not given.
        var options = new WindowOptions
        {
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Report = result.GetValue(report),
            AntiAliasing = result.GetValue(antiAliasing) switch { "on" => true, "off" => false, _ => null },
        };
        if (result.GetValue(scenery) is string density)
        {
            // The choices are lower case, hence ignoreCase; an absent flag leaves Scenery at its
            // initial value.
            options.Scenery = Enum.Parse<SceneryDensity>(density, ignoreCase: true);
        }
        if (result.GetValue(windowed) is string size)
        {
            // The result can be ignored because the validator has already accepted this text.
            TryParseSize(size, out options.Width, out options.Height);
            options.SizeGiven = true;
        }
        return options;
    }

    /// <summary>
    /// For "1280x720" the x is at index 4, giving 1280 and 720. "x720", "1280X720" and "1280x720x2"
    /// all fail. After a failure the outputs may hold partial values: "32x720" returns false with
    /// width 32.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x', StringComparison.Ordinal);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
