/*
 * Passes the battle lifecycle's requests on to the loading overlay, the UI and scene managers, the
 * game window and the tutorial host. It keeps no battle state: the play window and the tutorial
 * are handed out as plain objects, which the caller holds and gives back to show or destroy them.
 */
using FourAltars.Battle;
using FourAltars.UI;

namespace FourAltars.Shell;

/// <summary>The game shell as the battle lifecycle sees it: the loading overlay, windows and scenes.</summary>
public sealed class GameWarShell : IWarShell
{
    private readonly IGameWindow window;
    private readonly BattleTutorialHost tutorial;
    private readonly LoadingController loading;

    public GameWarShell(IGameWindow window, BattleTutorialHost tutorial, LoadingController loading)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(tutorial);
        ArgumentNullException.ThrowIfNull(loading);
        this.window = window;
        this.tutorial = tutorial;
        this.loading = loading;
    }

    public void SetAntiAliasing(int level) => window.RequestAntiAliasing(level);

    /// <summary>
    /// A null progress source is passed on as null; wrapping it would give the overlay a function
    /// that throws when read.
    /// </summary>
    public void StartLoadingScreen(string text, Action callback, Func<float>? progressSource) =>
        loading.Play(text, () => callback(), progressSource == null ? null : () => progressSource());

    public bool IsLoadingScreenShowing => loading.IsActiving();

    public void DismissLoadingScreen() => loading.Revert();

    public void CloseAllWindows() => UIManager.Instance.ClearAllUIWindows();

    public void LoadScene(string sceneName) => SceneManager.Instance.LoadScene(sceneName);

    public void LoadMainScene() => MainSceneController.LoadMainScene();

    public object? CreateWarPlayUI() => UIManager.Instance.CreateWindow("UIWar");

    public void ShowWarPlayUI(object wnd)
    {
        // The handle is untyped, so anything that is not a UIBehaviour is ignored without an
        // error.
        if (wnd is UIBehaviour w)
        {
            UIManager.Instance.ShowWindow(w);
        }
    }

    public void DestroyWarPlayUI(object wnd)
    {
        if (wnd is UIBehaviour w)
        {
            UIManager.Instance.DestroyWindow(w);
        }
    }

    /// <summary>
    /// Created and shown in one call with no handle returned, unlike the play window.
    /// </summary>
    public void ShowWarResultUI() => UIManager.Instance.CreateAndShowWindow("UIWarResult");

    public object? CreateBattleTutorial() => tutorial.CreateBattleTutorial();

    public void DestroyBattleTutorial(object tutorialObj) => tutorial.DestroyBattleTutorial(tutorialObj);

    /// <summary>
    /// Collects all generations and blocks the caller meanwhile, so it suits a moment hidden by the
    /// overlay.
    /// </summary>
    public void ReleaseUnusedAssetsAndCollect() => GC.Collect();
}
