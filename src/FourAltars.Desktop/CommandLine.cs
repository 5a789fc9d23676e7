using System.Globalization;
using FourAltars.Presentation.Field;

namespace FourAltars.Desktop;

/// <summary>Parses the verb and hands over to it; a bad verb or flag is a usage message and exit code 2.</summary>
public static class CommandLine
{
    public const string Usage = """
        usage: FourAltars.Desktop [VERB] [ARGS] [FLAGS]

        verbs:
          (none)              start the game (--data-dir DIR for the saves, --language English|ChineseSimplified|ChineseTraditional,
                              --player stand-in: the newcomer stand-in plays from the first start on, through the window's
                              input; --seed S: every battle's seed, for repeatable runs; --speed 0.5|1|2|3: the speed the
                              stand-in sets with the battle's time buttons)
          gallery             every troop type in its idle, run and attack clips
          render-icons DIR    write each troop type's 256 x 512 icon as DIR/<TroopType>.png
                              (runs until every icon is written)
          battle              a battle in the window: --level L (default 1), --seed S (default 0),
                              --all-ai or --player ai (the computer commands your side too), --player stand-in
                              (the newcomer stand-in plays your side through the window's input), --skill
                              easy|normal|hard (how the computer plays, default normal), --hash-every K
                              (print "tick T hash H" every K ticks), --mute (music and sound off),
                              --replay FILE (write the battle's replay there on closing)
                              --log-commands (print each change of the selection and each order given)
          crowd               the crowd benchmark: --units N (default 1000) animated units in view of the
                              overview camera, every troop type and camp, on --level L's field (default 7);
                              --sprites-below PX moves the size where units become sprites (0: none)
          simulate FLAGS      a headless battle ('simulate' alone lists its flags)
          replay FILE         plays a recorded battle back headless
          balance FLAGS       the pacing table: every level and skill, the newcomer stand-in and an idle player, in parallel
          render-audio DIR    write every music track and sound clip as DIR/<name>.wav

        flags of every window verb:
          --frames N          stop after N frames
          --screenshot FILE   write the last frame as a PNG
          --windowed WxH      window size in pixels (default 1280x720)
          --scenery LEVEL     the battlefield's scenery: off, normal (the default) or high
          --anti-aliasing on|off|auto   multisampling (auto, the default: off on a software renderer)
          --report            print "frames n=<N> mean_ms=<x> p95_ms=<y> units=<most units drawn>" at the end,
                              then per frame the units drawn as meshes (near) and as sprites (far),
                              draw calls, vertices and the CPU ms (main thread) of unit work

        """;

    public static int Run(string[] args)
    {
        FourAltars.Battle.Replay.SimulateCommand.StandInFactory ??= () => new FourAltars.StandIn.StandInBattle();
        string verb = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "";
        var rest = verb.Length > 0 ? args[1..] : args;
        switch (verb)
        {
            case "":
                return StartGame(rest);
            case "gallery":
                return WindowVerb(rest, 0, out var gOpts, out _) ?? DesktopApp.Run(gOpts!, "FourAltars - troop gallery", () => new GalleryScene());
            case "battle":
                return BattleVerb(rest);
            case "crowd":
                return CrowdVerb(rest);
            case "render-icons":
                return WindowVerb(rest, 1, out var iOpts, out var iArgs) ?? DesktopApp.Run(iOpts!, "FourAltars - unit icons", () => new IconRenderScene(iArgs[0]));
            case "simulate":
                return FourAltars.Battle.Replay.SimulateCommand.Run(rest, Console.Out, Console.Error, new StopwatchWallClock());
            case "replay":
                return FourAltars.Battle.Replay.ReplayCommand.Run(rest, Console.Out, Console.Error, new StopwatchWallClock());
            case "balance":
                return BalanceCommand.Run(rest, Console.Out, Console.Error);
            case "render-audio":
                return FourAltars.Presentation.Audio.RenderAudioCommand.Run(rest, Console.Out, Console.Error);
            default:
                return Fail($"unknown verb '{verb}'");
        }
    }

    private static int StartGame(string[] rest)
    {
        var args = new List<string>(rest);
        var flags = new UI.GameFlags();
        if (UI.GameFlags.Extract(args, flags) is string error)
        {
            return Fail(error);
        }
        GameBattleHookup.Install();
        if (WindowVerb(args.ToArray(), 0, out var options, out _) is int bad)
        {
            return bad;
        }
        // The window opens as the player left it; the game's own load reports a bad preferences file.
        var prefs = Shell.DesktopPrefs.ReadQuietly(new Platform.FilePreferenceStore(flags.DataDir ?? Platform.FilePreferenceStore.DefaultFolder()));
        options!.OpenFlags = DesktopDisplay.OpenFlags(prefs);
        if (!options.SizeGiven && prefs.WindowWidth > 0)
        {
            options.Width = prefs.WindowWidth;
            options.Height = prefs.WindowHeight;
        }
        return DesktopApp.Run(options, "FourAltars", () => new UI.GameDesktopScene(flags, options.SizeGiven));
    }

    private static int BattleVerb(string[] args)
    {
        var battle = new BattleOptions();
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level":
                    if (!TryValue(args, ref i, out string l) || !int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out battle.Level)
                        || battle.Level >= FourAltars.Foundation.WarUtils.LEVEL_REFS_TROPHIES.Length)
                    {
                        return Fail($"--level needs a level number, 0 to {FourAltars.Foundation.WarUtils.LEVEL_REFS_TROPHIES.Length - 1}");
                    }
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, out string s) || !int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out battle.Seed))
                    {
                        return Fail("--seed needs a seed index (0 and up)");
                    }
                    break;
                case "--hash-every":
                    if (!TryValue(args, ref i, out string k) || !int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out battle.HashEvery) || battle.HashEvery < 1)
                    {
                        return Fail("--hash-every needs a positive number of ticks");
                    }
                    break;
                case "--all-ai":
                    battle.AllAI = true;
                    break;
                case "--player":
                    if (!TryValue(args, ref i, out string p) || !FourAltars.Battle.Replay.SimulateCommand.TryGetPlayer(p, out var kind))
                    {
                        return Fail("--player needs ai, idle or stand-in");
                    }
                    battle.AllAI = kind == FourAltars.Battle.Replay.SimulateCommand.PlayerKind.Ai;
                    battle.StandIn = kind == FourAltars.Battle.Replay.SimulateCommand.PlayerKind.StandIn;
                    break;
                case "--skill":
                    if (!TryValue(args, ref i, out string sk) || !FourAltars.Battle.AI.ComputerSkill.TryParse(sk, out battle.Skill))
                    {
                        return Fail("--skill needs easy, normal or hard");
                    }
                    break;
                case "--mute":
                    battle.Mute = true;
                    break;
                case "--replay":
                    if (!TryValue(args, ref i, out string r) || r.Length == 0)
                    {
                        return Fail("--replay needs a file name");
                    }
                    battle.ReplayPath = r;
                    break;
                case "--log-commands":
                    battle.LogCommands = true;
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return WindowVerb([.. rest], 0, out var options, out _) ?? DesktopApp.Run(options!, "FourAltars", () => new BattleScene(battle));
    }

    private static int CrowdVerb(string[] args)
    {
        var crowd = new CrowdOptions();
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--units":
                    if (!TryValue(args, ref i, out string u) || !int.TryParse(u, NumberStyles.None, CultureInfo.InvariantCulture, out crowd.Units) || crowd.Units < 1 || crowd.Units > 100000)
                    {
                        return Fail("--units needs a number of units from 1 to 100000");
                    }
                    break;
                case "--sprites-below":
                    if (!TryValue(args, ref i, out string px) || !float.TryParse(px, NumberStyles.Float, CultureInfo.InvariantCulture, out float below) || below < 0f)
                    {
                        return Fail("--sprites-below needs a size in pixels (0: no sprites)");
                    }
                    crowd.SpritesBelow = below;
                    break;
                case "--level":
                    if (!TryValue(args, ref i, out string l) || !int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out crowd.Level))
                    {
                        return Fail("--level needs a level number (0 and up)");
                    }
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return WindowVerb([.. rest], 0, out var options, out _) ?? DesktopApp.Run(options!, "FourAltars - crowd", () => new CrowdScene(crowd));
    }

    /// <summary>Parses the window flags and the verb's positional arguments; returns an exit code when they are bad.</summary>
    public static int? WindowVerb(string[] args, int positional, out WindowOptions? options, out List<string> values)
    {
        options = new WindowOptions();
        values = [];
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--frames":
                    if (!TryValue(args, ref i, out string f) || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out options.Frames) || options.Frames < 1)
                    {
                        return Fail("--frames needs a positive whole number");
                    }
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out string s) || s.Length == 0)
                    {
                        return Fail("--screenshot needs a file name");
                    }
                    options.Screenshot = s;
                    break;
                case "--windowed":
                    if (!TryValue(args, ref i, out string w) || !TryParseSize(w, out options.Width, out options.Height))
                    {
                        return Fail("--windowed needs a size like 1280x720 (each side 64 to 16384)");
                    }
                    options.SizeGiven = true;
                    break;
                case "--report":
                    options.Report = true;
                    break;
                case "--anti-aliasing":
                    if (!TryValue(args, ref i, out string aa) || aa is not ("on" or "off" or "auto"))
                    {
                        return Fail("--anti-aliasing needs on, off or auto");
                    }
                    options.AntiAliasing = aa == "auto" ? null : aa == "on";
                    break;
                case "--scenery":
                    if (!TryValue(args, ref i, out string sc) || !Enum.TryParse(sc, true, out SceneryDensity density) || !Enum.IsDefined(density) || int.TryParse(sc, out _))
                    {
                        return Fail("--scenery needs off, normal or high");
                    }
                    BattleView.Scenery = density;
                    break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal))
                    {
                        return Fail($"unknown flag '{a}'");
                    }
                    values.Add(a);
                    break;
            }
        }
        if (values.Count != positional)
        {
            return Fail(values.Count < positional ? "missing argument" : $"unexpected argument '{values[positional]}'");
        }
        return null;
    }

    private static bool TryValue(string[] args, ref int i, out string value)
    {
        value = "";
        if (i + 1 >= args.Length)
        {
            return false;
        }
        value = args[++i];
        return true;
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x', StringComparison.Ordinal);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("FourAltars: " + message);
        Console.Error.Write(Usage);
        return 2;
    }
}
