/*
 * Answers the shell and frame-manager calls of a battle that has nothing to draw. Most methods are
 * empty or return null; the loading and scene calls record what was asked, so whoever runs the
 * battle can read it back and carry on. No loading screen ends by itself here: the flag stays up
 * until it is dismissed.
 */
namespace FourAltars.Battle;

/// <summary>A shell and presentation that do nothing: a battle run without window, HUD or pictures.</summary>
public sealed class NullWarShell : IWarShell, IWarFrameManagers
{
    public bool IsLoadingScreenShowing { get; private set; }

    /// <summary>The callback handed to the last loading screen (run it to continue as the screen would).</summary>
    public Action? PendingLoadingCallback { get; private set; }

    public string? LoadedScene { get; private set; }

    public int MainSceneLoads { get; private set; }

    public void SetAntiAliasing(int level)
    {
    }

    /// <summary>
    /// Stores the callback without running it, so progress waits for the caller. A second call
    /// replaces the first callback, and dismissing lowers only the flag, leaving the callback
    /// readable.
    /// </summary>
    public void StartLoadingScreen(string text, Action callback, Func<float>? progressSource)
    {
        IsLoadingScreenShowing = true;
        PendingLoadingCallback = callback;
    }

    public void DismissLoadingScreen() => IsLoadingScreenShowing = false;

    public void CloseAllWindows()
    {
    }

    public void LoadScene(string sceneName) => LoadedScene = sceneName;

    public void LoadMainScene() => MainSceneLoads++;

    public object? CreateWarPlayUI() => null;

    public void ShowWarPlayUI(object wnd)
    {
    }

    public void DestroyWarPlayUI(object wnd)
    {
    }

    public void ShowWarResultUI()
    {
    }

    public object? CreateBattleTutorial() => null;

    public void DestroyBattleTutorial(object tutorial)
    {
    }

    public void ReleaseUnusedAssetsAndCollect()
    {
    }

    public void ResetInput()
    {
    }

    public void ResetPresentation()
    {
    }

    public void ApplyWarDataBeforeFormations()
    {
    }

    public void ApplyWarDataAfterBullets()
    {
    }

    public void OnWarUpdate_Start()
    {
    }

    public void OnWarUpdate_End()
    {
    }

    public void Update_PerFrame()
    {
    }

    public void ClearAll()
    {
    }
}
