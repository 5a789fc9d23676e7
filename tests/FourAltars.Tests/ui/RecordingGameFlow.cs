using FourAltars.Foundation;
using FourAltars.Tutorial;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>The game flow of menu and battle-window tests: each call is recorded; the tutorial's next step is also taken.</summary>
internal sealed class RecordingGameFlow : IGameFlow
{
    public readonly List<string> Calls = new();

    /// <summary>What opening a battle does besides being recorded.</summary>
    public Action<int, bool>? OnOpenWarScene;

    public void OpenWarScene(int storyId, bool isTutorialWar)
    {
        Calls.Add($"open {storyId} {isTutorialWar}");
        OnOpenWarScene?.Invoke(storyId, isTutorialWar);
    }

    public void ContinueBattle() => Calls.Add("continue");

    public void QuitWar() => Calls.Add("quit war");

    public void PlayNextWarTutorialStep()
    {
        Calls.Add("next");
        BattleTutorialCtrl.PlayNextWarTutorialStep();
    }

    public void QuitGame() => Calls.Add("quit game");

    public void FocusCameraOnCell(WarPos cell) => Calls.Add($"focus {cell.Row},{cell.Col}");

    public void MiniMapClicked(float u, float v) => Calls.Add(FormattableString.Invariant($"minimap {u:0.##},{v:0.##}"));

    public FourAltars.Shell.ReplayLibrary? Replays { get; init; }

    public void WatchReplay(string path) => Calls.Add("watch " + Path.GetFileName(path));

    /// <summary>Addresses the windows asked to open, in order.</summary>
    public readonly List<string> OpenedUrls = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
