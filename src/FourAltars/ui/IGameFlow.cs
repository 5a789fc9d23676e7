using FourAltars.Foundation;

namespace FourAltars.UI;

/// <summary>
/// What the menus and the battle windows ask of the game around them. The window manager is given
/// one when it starts, so a button never finds its action unwired.
/// </summary>
public interface IGameFlow
{
    /// <summary>Opens a battle of a story (story id, whether it is the tutorial battle).</summary>
    void OpenWarScene(int storyId, bool isTutorialWar);

    /// <summary>Takes up the saved battle the main window offers.</summary>
    void ContinueBattle();

    /// <summary>Leaves the running battle; nothing when no battle runs.</summary>
    void QuitWar();

    /// <summary>Advances the running battle tutorial by one step; nothing when none runs.</summary>
    void PlayNextWarTutorialStep();

    /// <summary>Ends the game (the desktop closes its window); saves are already written by then.</summary>
    void QuitGame();

    /// <summary>The battle view centres on a cell (an altar card was pressed); nothing without a view.</summary>
    void FocusCameraOnCell(WarPos cell);

    /// <summary>A click on the minimap, at a point of it from (0, 0) top-left to (1, 1) bottom-right.</summary>
    void MiniMapClicked(float u, float v);

    /// <summary>The recorded battles (none: the saves have no folder, and nothing is recorded).</summary>
    Shell.ReplayLibrary? Replays { get; }

    /// <summary>Opens the watch of a replay file in place of the scene showing.</summary>
    void WatchReplay(string path);

    /// <summary>Opens an address in the system's browser.</summary>
    void OpenUrl(string url);
}
