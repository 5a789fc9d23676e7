using FourAltars.UI;

namespace FourAltars.Shell;

/// <summary>The full-screen loading overlay over every change of scene; it fires the change from inside.</summary>
public static class LoadingController
{
    public delegate void LoadingCallback();

    public delegate float GetProgressValue();

    public static UILoading? uiLoading;

    public static void Play(string desc, LoadingCallback? loadingCallback, GetProgressValue? getProgressValue)
    {
        if (uiLoading != null)
        {
            uiLoading.ResetDisplayData(desc, loadingCallback, getProgressValue);
            return;
        }
        UIManager ui = UIManager.Instance;
        ui.Root.InputEnabled = false;
        if (ui.CreateWindow("UILoading") is not UILoading loading)
        {
            ui.Root.InputEnabled = true;
            // Without the overlay the change still happens, at once.
            loadingCallback?.Invoke();
            return;
        }
        uiLoading = loading;
        loading.ResetDisplayData(desc, loadingCallback, getProgressValue);
        ui.ShowTopping(loading);
    }

    public static bool IsActiving() => uiLoading != null;

    public static void Revert()
    {
        if (uiLoading == null)
        {
            return;
        }
        UIManager.Instance.Root.InputEnabled = true;
        UIManager.Instance.DestroyTopping(uiLoading);
        uiLoading = null;
    }

    public static void Reset() => uiLoading = null;
}
