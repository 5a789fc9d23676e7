using FourAltars.Foundation;

namespace FourAltars.Shell;

/// <summary>
/// What the game needs of the window it runs in: the desktop's real one, or a headless one in tests
/// and tools. It is given to the game when the game is made.
/// </summary>
public interface IGameWindow
{
    /// <summary>Ends the game after the frame being run; saves are already written by then.</summary>
    void Quit();

    /// <summary>Whether the window fills the screen (edge panning is on there by default).</summary>
    bool IsFullscreen { get; }

    /// <summary>A scene asks for multisampling (samples, 0 for none).</summary>
    void RequestAntiAliasing(int samples);

    /// <summary>
    /// A battle scene is being made: the window gives its host the camera and the per-battle view managers.
    /// The view comes to rest over the player's squads once they stand, unless <paramref name="keepCamera"/>
    /// (the scene places the camera itself).
    /// </summary>
    void AttachBattleView(GameWarHost host, bool keepCamera = false);

    /// <summary>The battle view centres on a cell.</summary>
    void FocusCameraOnCell(WarPos cell);

    /// <summary>A click on the minimap, at a point of it from (0, 0) top-left to (1, 1) bottom-right.</summary>
    void MiniMapClicked(float u, float v);

    /// <summary>Opens an address in the system's browser.</summary>
    void OpenUrl(string url);
}
