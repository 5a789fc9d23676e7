using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.Fuzz;

/// <summary>The whole game on the headless platform, as the fuzz cases drive it: boot, then a little of a battle.</summary>
public sealed class HeadlessGame
{
    public static readonly DateTime WallTime = new(2026, 12, 26, 0, 0, 0, DateTimeKind.Utc);

    public readonly GameApp App;
    public readonly ManualClock Clock = new() { StartUtc = WallTime };
    public readonly RecordingLog Log = new();
    private readonly UIInputFrame input = new();

    public HeadlessGame(IDataAssetSource assets, IPreferenceStore store)
    {
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
        PlatformLog.Instance = Log;
        App = new GameApp(assets, Clock, new SeededGeneralRandom(7), store, new UIRoot(), new HeadlessGameWindow());
        App.Boot();
    }

    /// <summary>Why the game stopped short: the boot's message, or a battle it could not open.</summary>
    public string? Failure =>
        (App.CurrentScene as GameLoader)?.FailureMessage
        ?? Log.Errors.Find(e => e.StartsWith("Cannot open the battle", StringComparison.Ordinal));

    public bool InBattle => WarManager.Instance?.IsPlaying == true;

    public bool InMain => App.CurrentScene is MainSceneController;

    /// <summary>Runs frames until <paramref name="until"/> holds or the game stops short, at most <paramref name="frames"/>.</summary>
    public void Run(int frames, Func<HeadlessGame, bool> until)
    {
        for (int i = 0; i < frames && Failure == null && !until(this); i++)
        {
            Frame();
        }
    }

    public void Frame()
    {
        Clock.Advance(1f / 30f);
        App.Frame(input);
    }

    /// <summary>Plays <paramref name="frames"/> frames of the running battle and hashes its state.</summary>
    public ulong PlayBattle(int frames)
    {
        for (int i = 0; i < frames && InBattle; i++)
        {
            Frame();
        }
        return InBattle ? BattleStateHash.Compute() : 0;
    }

    public void Close()
    {
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
    }
}
