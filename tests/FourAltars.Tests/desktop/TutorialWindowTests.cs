using System.Collections.Concurrent;
using System.Diagnostics;
using FourAltars.Foundation;
using FourAltars.Shell;
using Xunit.Abstractions;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// A new player's first start in the real window, played by the newcomer stand-in through the window's
/// input: it reads every panel of the guided battle and does what it asks (or presses its button), closes
/// the last one, wins the battle with its plan, continues from the result window to the main scene; the
/// next start opens the main scene. The stand-in sets the battle to 3x with the time buttons. The first seed
/// is photographed panel by panel for a person to look at (FOURALTARS_SHOTS names the folder to keep them in).
/// </summary>
/// <remarks>
/// The test only watches the game's log (each panel's step is logged as it appears) and takes the
/// photographs; every click and key comes from the stand-in inside the game. A plain run plays one seed so
/// it shares the machine with the other window tests; FOURALTARS_FULL_TUTORIAL=1 plays ten seeds, two at a
/// time, each its own display and game.
/// </remarks>
[Collection("Singletons")]
public sealed class TutorialWindowTests : IDisposable
{
    private const int WIDTH = 1280;
    private const int HEIGHT = 720;
    private const int FULL_SEEDS = 10;
    private const int FULL_SIDE_BY_SIDE = 2;
    private const int PHOTOGRAPHED_SEED = 0;

    // Longest wait for the first start to reach the main scene, in seconds of real time (on a shared, busy machine).
    private const int GAME_SECONDS = 900;

    private static bool Full => Environment.GetEnvironmentVariable("FOURALTARS_FULL_TUTORIAL") == "1";

    /// <summary>Every panel of the guided battle in the order they show, the last closed by the stand-in.</summary>
    private static readonly FSMState[] Panels = FourAltars.UI.UIWar.TutorialPanelStates;

    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "fa-tut-" + Guid.NewGuid().ToString("N"));
    private readonly string shotsDir;
    private readonly ITestOutputHelper output;
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly ConcurrentQueue<string> notes = new();

    public TutorialWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        shotsDir = Environment.GetEnvironmentVariable("FOURALTARS_SHOTS") ?? Path.Combine(dataRoot, "shots");
    }

    public void Dispose()
    {
        if (Directory.Exists(dataRoot) && !shotsDir.StartsWith(dataRoot, StringComparison.Ordinal))
        {
            Directory.Delete(dataRoot, true);
        }
    }

    [DisplayFact]
    public void The_stand_in_follows_every_panel_wins_and_the_next_start_opens_the_main_scene()
    {
        Assert.True(GameWindowDriver.HasImport(), "ImageMagick's import is needed to look at the window");
        Directory.CreateDirectory(shotsDir);
        int[] seeds = Full ? Enumerable.Range(0, FULL_SEEDS).ToArray() : new[] { PHOTOGRAPHED_SEED };
        var failures = new ConcurrentDictionary<int, string>();
        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = FULL_SIDE_BY_SIDE }, seed =>
        {
            try
            {
                PlayFirstStart(seed);
            }
            catch (Exception e)
            {
                failures[seed] = e.Message;
            }
        });
        foreach (string n in notes.OrderBy(n => n, StringComparer.Ordinal))
        {
            output.WriteLine(n);
        }
        output.WriteLine($"{seeds.Length - failures.Count} of {seeds.Length} seeds won, in {watch.Elapsed.TotalSeconds:F0} s");
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.OrderBy(f => f.Key).Select(f => $"seed {f.Key}: {f.Value}")));
    }

    private void PlayFirstStart(int seed)
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        string dataDir = Path.Combine(dataRoot, "seed" + seed);
        Directory.CreateDirectory(dataDir);
        var clock = Stopwatch.StartNew();
        int shots = 0;
        using (var game = new GameWindowDriver(display!.Name, "--data-dir", dataDir, "--language", "English", "--windowed", $"{WIDTH}x{HEIGHT}",
            "--player", "stand-in", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--speed", "3"))
        {
            void Expect(string line, int from, string why)
            {
                int left = Math.Max(1, GAME_SECONDS - (int)clock.Elapsed.TotalSeconds);
                Assert.True(game.WaitForLine(line, left, from), why + "\n" + string.Join('\n', game.Log.TakeLast(30)));
            }
            void Shot(string what)
            {
                if (seed == PHOTOGRAPHED_SEED)
                {
                    // Long enough for the panel to fade in, short of the stand-in's reading time (it acts after that).
                    Thread.Sleep(250);
                    game.Screenshot(Path.Combine(shotsDir, $"{++shots:D2}-{what}.png"));
                }
            }

            Expect("Scene: War", 0, "a first start (no settings yet) did not open the tutorial battle");
            int mark = 0;
            foreach (FSMState panel in Panels)
            {
                Expect("Tutorial: " + panel, mark, $"the panel of {panel} never showed");
                mark = game.Log.FindIndex(mark, l => l.Contains("Tutorial: " + panel, StringComparison.Ordinal)) + 1;
                Shot(panel.ToString());
            }
            Note(seed, clock, "tutorial done (last panel up)");
            Expect("War result:", mark, "the battle after the tutorial reached no result");
            string result = game.Log.First(l => l.Contains("War result:", StringComparison.Ordinal));
            Note(seed, clock, result);
            Thread.Sleep(1000);
            Shot("result");
            Assert.Contains("camp 0 holds four altars (WIN)", result);
            Expect("Scene: Main", mark, "the result window's Continue did not lead to the main scene");
            Shot("main");
        }

        var settings = new UserInfos();
        settings.Deserialize(GameUser.ConvertHexStrToBytes(File.ReadAllText(Path.Combine(dataDir, "B_KEY"))));
        Assert.Equal(1, settings.GetTutorialStatus(UserInfos.TutorialStep.WAR));
        using (var again = new GameWindowDriver(display.Name, "--data-dir", dataDir, "--language", "English", "--windowed", $"{WIDTH}x{HEIGHT}"))
        {
            Assert.True(again.WaitForLine("Scene: Main", 240), "the second start did not open the main scene\n" + string.Join('\n', again.Log.TakeLast(30)));
            Assert.DoesNotContain(again.Log, l => l.Contains("Scene: War", StringComparison.Ordinal));
        }
        Note(seed, clock, "second start opened the main scene");
    }

    private void Note(int seed, Stopwatch clock, string what) =>
        notes.Enqueue($"seed {seed,2} {clock.Elapsed.TotalSeconds,6:F1} s  {what}");
}
