using FourAltars.Foundation;

namespace FourAltars.Shell;

/// <summary>
/// The game without a window: battles have no camera or view (their hosts keep the headless
/// managers), and what would reach the window is recorded for the caller to read.
/// </summary>
public sealed class HeadlessGameWindow : IGameWindow
{
    public int QuitRequests { get; private set; }

    /// <summary>The last multisampling request; -1 before any.</summary>
    public int AntiAliasingRequested { get; private set; } = -1;

    public readonly List<WarPos> CameraFocuses = new();

    public bool IsFullscreen { get; set; }

    public void Quit() => QuitRequests++;

    public void RequestAntiAliasing(int samples) => AntiAliasingRequested = samples;

    public void AttachBattleView(GameWarHost host, bool keepCamera = false)
    {
    }

    public void FocusCameraOnCell(WarPos cell) => CameraFocuses.Add(cell);

    public void MiniMapClicked(float u, float v)
    {
    }

    /// <summary>Addresses the game asked to open, in order.</summary>
    public readonly List<string> OpenedUrls = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
