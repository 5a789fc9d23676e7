/*
 * Sets up the crowd benchmark: Create declares the flags, and its action gathers them into a
 * CrowdOptions and runs a CrowdScene in the window. The window flags are read separately, and
 * their scenery setting is copied into the crowd options before the scene is made.
 */
using System.CommandLine;
using System.Globalization;
using FourAltars.Platform.Verbs;

namespace FourAltars.Desktop.Verbs;

/// <summary>crowd: the crowd benchmark, animated units of every type and camp in view of the overview camera.</summary>
public static class CrowdVerb
{
    /// <summary>The level whose field the units stand on without --level.</summary>
    public const int DEFAULT_LEVEL = 8;

    public static Command Create()
    {
        var verb = new Command("crowd", "the crowd benchmark: N animated units of every troop type and camp scattered over a level's field "
            + "in view of the overview camera, each running one of its clips");
        var units = VerbOptions.WholeNumber("--units", "N", "how many units", 1, 100000, defaultValue: 1000);
        var level = LevelFlag.Create("the level whose field they stand on", DEFAULT_LEVEL);
        // The type is nullable so that leaving the flag out stays distinct from 0: null keeps the
        // game's own threshold, 0 turns sprites off.
        var spritesBelow = new Option<float?>("--sprites-below")
        {
            HelpName = "PX",
            Description = "the on-screen size in pixels under which units are drawn as sprites (0: never; default: the game's)",
        };
        spritesBelow.CustomParser = r =>
        {
            string text = r.Tokens[0].Value;
            // NaN fails the comparison with 0, and IsFinite refuses "Infinity" as well as numbers
            // too large for a float, such as 1e50. The invariant culture makes "12.5" read the
            // same on every machine.
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float px) && px >= 0f && float.IsFinite(px))
            {
                return px;
            }
            r.AddError($"--sprites-below wants a size in pixels, 0 or more, got \"{text}\"");
            return null;
        };
        var shadows = VerbOptions.Choice("--shadows", "on|off", "whether the units cast their shadows (default on)", "on", "on", "off");
        var window = new WindowFlags();
        verb.Options.Add(units);
        verb.Options.Add(level);
        verb.Options.Add(spritesBelow);
        verb.Options.Add(shadows);
        window.AddTo(verb);
        verb.SetAction(r =>
        {
            // The shown level becomes zero-based here, so the default 8 is passed on as 7.
            var crowd = new CrowdOptions
            {
                Units = r.GetValue(units),
                Level = LevelFlag.ToProcessLevel(r.GetValue(level)),
                SpritesBelow = r.GetValue(spritesBelow),
                Shadows = r.GetValue(shadows) != "off",
            };
            WindowOptions options = window.Read(r);
            crowd.Scenery = options.Scenery;
            return DesktopApp.Run(options, "FourAltars - crowd", () => new CrowdScene(crowd));
        });
        return verb;
    }
}
