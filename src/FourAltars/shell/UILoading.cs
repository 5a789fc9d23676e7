/*
 * Shows the loading screen and runs the scene change from its frame updates. ResetDisplayData sets
 * the text, callback and progress source and restarts the timer; it may be called before or after
 * the overlay is shown. FrameUpdate then counts time, invokes the callback once per reset and
 * moves the bar.
 */
using FourAltars.Platform.UI;
using FourAltars.UI;

namespace FourAltars.Shell;

/// <summary>The loading overlay: a description, a bar, and the scene change fired 0.25 s after it appears.</summary>
public sealed class UILoading : UIBehaviour
{
    public const float INVOKE_CALLBACK_FUNC_TIME = 0.25f;
    public const string DEFAULT_DESC = "Loading";

    public UILabel DescLbl = null!;
    public UISlider ProgressBar = null!;
    public UILabel ErrorLbl = null!;
    public LoadingController.LoadingCallback? displayCallback;
    public LoadingController.GetProgressValue? getProgressValue;
    public string desc = "";
    public float duration;
    public bool callbackInvoked;
    public float progressValue;
    public bool isActived;

    public UILoading()
        : base("UILoading")
    {
    }

    protected override void Build(UINode root)
    {
        root.Add(new UISprite("Bg", 0, 0, UIColor.Hex("#12151C")) { Stretch = true, GradientBottom = UIColor.Hex("#07080B"), CornerRadius = 0 });
        var title = root.Add(UITheme.Label("Title", 84, UITheme.Gold));
        title.SetText("FOUR ALTARS");
        title.At(0, 120);
        var sub = root.Add(UITheme.Label("Subtitle", 26, UITheme.TextDim));
        sub.SetKey("Hold four altars at once to win");
        sub.At(0, 50);
        DescLbl = root.Add(UITheme.Label("DescLbl", 30));
        DescLbl.At(0, -150);
        ProgressBar = root.Add(new UISlider("ProgressBar", 640, 22));
        ProgressBar.At(0, -200);
        ErrorLbl = root.Add(UITheme.Label("ErrorLbl", 24, new UIColor(1f, 0.45f, 0.4f)));
        ErrorLbl.Width = 1100;
        ErrorLbl.At(0, -260);
    }

    protected override void OnShow()
    {
        UIManager.Instance.ClearAllUIWindows();
        // Picks up a description that was set while the overlay was hidden.
        Relabel();
        ProgressBar.Value = 0;
        isActived = true;
    }

    protected override void OnHide() => isActived = false;

    private void Relabel() => DescLbl.SetKey(string.IsNullOrEmpty(desc) ? DEFAULT_DESC : desc);

    public void ResetDisplayData(string descStr, LoadingController.LoadingCallback? callback, LoadingController.GetProgressValue? getter)
    {
        desc = descStr ?? "";
        displayCallback = callback;
        getProgressValue = getter;
        // While hidden only desc is stored; OnShow puts it on the label.
        if (IsDisplaying)
        {
            Relabel();
        }
        duration = 0;
        progressValue = 0;
        callbackInvoked = false;
    }

    /// <summary>A start-up failure: shown in the overlay so the game never hangs without notice.</summary>
    public void ShowError(string message) => ErrorLbl.SetText(message);

    public override void FrameUpdate(float dt)
    {
        // Tested before dt is added: with frames of 0.1 s the duration reaches 0.3 in the third
        // update, and the callback runs in the fourth.
        if (!callbackInvoked && duration > INVOKE_CALLBACK_FUNC_TIME)
        {
            // Set before the call, because the callback may call ResetDisplayData, which clears it
            // for the next load.
            callbackInvoked = true;
            if (displayCallback != null)
            {
                displayCallback();
                // Skips the rest of the frame, so a timer reset by the callback still starts from
                // 0.
                return;
            }
        }
        duration += dt;
        // Without a getter the bar fills at twice the elapsed seconds: half at 0.25 s, full at 0.5
        // s. Max keeps it from moving back; a getter's value is taken as it comes.
        progressValue = getProgressValue != null ? getProgressValue() : Math.Max(progressValue, duration * 4 * 0.5f);
        ProgressBar.Value = Math.Clamp(progressValue, 0f, 1f);
    }
}
