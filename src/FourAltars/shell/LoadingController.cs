using FourAltars.UI;

namespace FourAltars.Shell;

/// <summary>The full-screen loading overlay over every change of scene of one game; it fires the change from inside.</summary>
public sealed class LoadingController
{
    public delegate void LoadingCallback();

    public delegate float GetProgressValue();

    private readonly UIManager ui;

    public LoadingController(UIManager ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        this.ui = ui;
    }

    /// <summary>The overlay being shown; null when none is.</summary>
    public UILoading? uiLoading { get; private set; }

    public void Play(string desc, LoadingCallback? loadingCallback, GetProgressValue? getProgressValue)
    {
        if (uiLoading != null)
        {
            uiLoading.ResetDisplayData(desc, loadingCallback, getProgressValue);
            return;
        }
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

    public bool IsActiving() => uiLoading != null;

    public void Revert()
    {
        if (uiLoading == null)
        {
            return;
        }
        ui.Root.InputEnabled = true;
        ui.DestroyTopping(uiLoading);
        uiLoading = null;
    }
}
