using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Tutorial;

namespace FourAltars.UI;

/// <summary>An instruction panel of the guided first battle, named after its tutorial state.</summary>
public sealed class TutorialPanel : UISprite
{
    public readonly UILabel TitleLbl;
    public readonly UILabel BodyLbl;
    public readonly UIButton? NextBtn;

    /// <summary>The panels' next button: advances the running tutorial (nothing when none runs).</summary>
    public static Action? OnNext = BattleTutorialCtrl.PlayNextWarTutorialStep;

    /// <summary>States that move on by the player's own action have no next button.</summary>
    private static readonly FSMState[] WaitingStates =
    {
        FSMState.MARCHING_TUT_SELECT, FSMState.MARCHING_TUT_ACTION, FSMState.WAITING_CAPTURE_ONE_FLAG,
        FSMState.ATK_TUT_SELECT, FSMState.ATK_TUT_ACTION, FSMState.WAITING_ATK_FINISHING, FSMState.FINISHED_TUT,
    };

    public TutorialPanel(FSMState state)
        : base(state.ToString(), 560, 210, UITheme.Panel)
    {
        GradientBottom = UITheme.PanelBottom;
        Outline = UITheme.Gold;
        CornerRadius = UITheme.Radius;
        At(0, 150, UIAnchor.Bottom);
        TitleLbl = Add(UITheme.Label("TitleLbl", 28, UITheme.Gold, TutorialTexts.Title(state)));
        TitleLbl.At(0, 70);
        BodyLbl = Add(UITheme.Label("BodyLbl", 22, UITheme.Text, TutorialTexts.Body(state)));
        BodyLbl.Width = 520;
        BodyLbl.At(0, 12);
        if (Array.IndexOf(WaitingStates, state) >= 0)
        {
            // Nothing to press: a shorter panel that leaves more of the field in view.
            Height = 130;
            Y = 110;
            TitleLbl.Y = 28;
            BodyLbl.Y = -22;
        }
        else
        {
            NextBtn = Add(UITheme.Button("NextBtn", 180, 54, "Next", fontSize: 24));
            NextBtn.At(0, -66);
            NextBtn.OnClicked = () => OnNext?.Invoke();
        }
    }
}
