using FourAltars.Battle;
using FourAltars.UI;

namespace FourAltars.Shell;

/// <summary>The game shell as the battle lifecycle sees it: the loading overlay, windows and scenes.</summary>
public sealed class GameWarShell : IWarShell
{
    /// <summary>Creates the object carrying the guided first battle; the tutorial wires it.</summary>
    public static Func<object?>? CreateTutorial;

    /// <summary>Destroys it again.</summary>
    public static Action<object>? DestroyTutorial;

    public void SetAntiAliasing(int level) => MainSceneController.RequestAntiAliasing?.Invoke(level);

    public void StartLoadingScreen(string text, Action callback, Func<float>? progressSource) =>
        LoadingController.Play(text, () => callback(), progressSource == null ? null : () => progressSource());

    public bool IsLoadingScreenShowing => LoadingController.IsActiving();

    public void DismissLoadingScreen() => LoadingController.Revert();

    public void CloseAllWindows() => UIManager.Instance.ClearAllUIWindows();

    public void LoadScene(string sceneName) => SceneManager.Instance.LoadScene(sceneName);

    public void LoadMainScene() => MainSceneController.LoadMainScene();

    public object? CreateWarPlayUI() => UIManager.Instance.CreateWindow("UIWar");

    public void ShowWarPlayUI(object wnd)
    {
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

    public void ShowWarResultUI() => UIManager.Instance.CreateAndShowWindow("UIWarResult");

    public object? CreateBattleTutorial() => CreateTutorial?.Invoke();

    public void DestroyBattleTutorial(object tutorial) => DestroyTutorial?.Invoke(tutorial);

    public void ReleaseUnusedAssetsAndCollect() => GC.Collect();
}
