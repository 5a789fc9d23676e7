using System.CommandLine;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.Verbs;
using FourAltars.StandIn;

namespace FourAltars.Desktop.Verbs;

/// <summary>
/// simulate: a headless battle of a story level, the computer camps driven by the formation AI at the
/// given skill and the player's camp by the formation AI too, by nobody or by the newcomer stand-in,
/// printing its state hash every K ticks, its result and its cost; optionally recorded as a replay file.
/// </summary>
public static class SimulateVerb
{
    public const int DEFAULT_HASH_EVERY = 500;

    public static Option<int> HashEveryFlag() =>
        VerbOptions.WholeNumber("--hash-every", "K", "print \"tick T hash H\" every K ticks", 1, defaultValue: DEFAULT_HASH_EVERY);

    public static Option<string> DataFlag() =>
        VerbOptions.Path("--data", "DIR", "the assets folder (default: the assets/ folder next to the program or above the working folder)");

    public static Command Create(IWallClock wallClock)
    {
        var verb = new Command("simulate", "a headless battle, the computer camps driven by the formation AI: prints \"tick <t> hash <h>\" every K ticks, "
            + "then \"result winner=<camp or none> tick=<t> hash=<h>\" and \"cost us_per_tick=<us> bytes_per_tick=<bytes> troops=<most alive>\"");
        var level = VerbOptions.Required(LevelFlag.Create("the story level"));
        var seed = VerbOptions.Required(VerbOptions.WholeNumber("--seed", "S", "the seed index", 0));
        var ticks = VerbOptions.Required(VerbOptions.WholeNumber("--ticks", "N", "ticks to run", 1));
        var player = PlayerFlag.Create("who plays the player's camp: the formation AI (ai, the default), nobody (idle) "
            + "or the newcomer stand-in through the battle window's mouse input, headless (stand-in); it prints a line on what it did after the result");
        var skill = PlayerFlag.Skill();
        var hashEvery = HashEveryFlag();
        var replay = VerbOptions.Path("--replay", "FILE", "write the battle's replay there");
        var data = DataFlag();
        verb.Options.Add(level);
        verb.Options.Add(seed);
        verb.Options.Add(ticks);
        verb.Options.Add(player);
        verb.Options.Add(skill);
        verb.Options.Add(hashEvery);
        verb.Options.Add(replay);
        verb.Options.Add(data);
        verb.SetAction(r =>
        {
            var options = new HeadlessBattleOptions
            {
                ProcessLevel = LevelFlag.ToProcessLevel(r.GetValue(level)),
                SeedIndex = r.GetValue(seed),
                AllSidesByAI = PlayerFlag.Parse(r.GetValue(player)) == PlayerFlag.Kind.Ai,
                Skill = PlayerFlag.ParseSkill(r.GetValue(skill)!),
            };
            IInputPlayer? input = PlayerFlag.Parse(r.GetValue(player)) == PlayerFlag.Kind.StandIn ? new StandInBattle() : null;
            return Run(options, input, r.GetValue(ticks), r.GetValue(hashEvery), r.GetValue(replay), r.GetValue(data),
                r.InvocationConfiguration.Output, r.InvocationConfiguration.Error, wallClock);
        });
        return verb;
    }

    private static int Run(HeadlessBattleOptions options, IInputPlayer? input, int ticks, int hashEvery, string? replayPath, string? dataDir,
        TextWriter stdout, TextWriter stderr, IWallClock wallClock)
    {
        IDataAssetSource? source = AssetsFolder.Open(dataDir, stderr);
        if (source == null)
        {
            return VerbLine.EXIT_FAILURE;
        }
        HeadlessBattle battle;
        ulong dataVersion;
        try
        {
            BattleCatalogues.LoadAll(source);
            StoryData story = StoryManager.Instance.GetStoryDataByStoryId(WarUtils.DEFAULT_STORY_ID);
            int levels = HeadlessBattle.LevelCount(story);
            if (options.ProcessLevel >= levels)
            {
                throw new UsageException($"--level wants a level of story {story.Id}, 1 to {levels}, got {LevelFlag.ToShown(options.ProcessLevel)}");
            }
            input?.Prepare(options);
            battle = HeadlessBattle.Start(options);
            input?.Attach(battle);
            dataVersion = BattleCatalogues.GetDataVersion(source, battle.CurWarMap.Id);
        }
        catch (Exception e) when (e is DataFormatException or KeyNotFoundException)
        {
            stderr.WriteLine($"error: {e.Message}");
            return VerbLine.EXIT_FAILURE;
        }
        try
        {
            BattleRunReport report = BattleRunner.Run(battle, ticks, hashEvery, stdout, wallClock);
            RunReportLines.Print(report, stdout);
            if (input != null)
            {
                stdout.WriteLine(input.Summary);
            }
            if (replayPath != null)
            {
                try
                {
                    BattleReplay.Record(battle, report, dataVersion).WriteFile(replayPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"error: {replayPath}: cannot write the replay: {e.Message}");
                    return VerbLine.EXIT_FAILURE;
                }
            }
            return VerbLine.EXIT_OK;
        }
        finally
        {
            battle.End();
            input?.Detach();
        }
    }
}
