using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Tutorial;

namespace FourAltars.UI;

/// <summary>
/// An instruction panel of the guided first battle, named after its tutorial state. It stands at the left,
/// between the altar cards and the minimap, where the tutorial never asks the player to look or click (the
/// camera brings what a step is about to the middle of the view), and it takes every click, drag and wheel
/// turn on it so none reaches the field below.
/// </summary>
public sealed class TutorialPanel : UISprite
{
    public const float WIDTH = 420;
    public const float HEIGHT = 300;

    public readonly FSMState State;
    public readonly TutorialPanelKind Kind;
    public readonly UILabel TitleLbl;
    public readonly UITextBlock BodyLbl;
    public readonly UIButton? NextBtn;

    /// <summary>The panels' next button: advances the running tutorial (nothing when none runs).</summary>
    public static Action? OnNext = BattleTutorialCtrl.PlayNextWarTutorialStep;

    public TutorialPanel(FSMState state)
        : base(state.ToString(), WIDTH, HEIGHT, UITheme.Panel)
    {
        State = state;
        Kind = KindOf(state);
        GradientBottom = UITheme.PanelBottom;
        Outline = UITheme.Gold;
        CornerRadius = UITheme.Radius;
        At(WIDTH / 2 + 16, 60, UIAnchor.Left);
        TitleLbl = Add(UITheme.Label("TitleLbl", 28, UITheme.Gold, TutorialTexts.Title(state)));
        TitleLbl.At(0, 112);
        BodyLbl = Add(new UITextBlock("BodyLbl", 21, WIDTH - 44, UITheme.Text) { MaxLines = 6, Height = 160 });
        BodyLbl.SetKey(TutorialTexts.Body(state));
        BodyLbl.At(0, 10);
        if (Kind == TutorialPanelKind.Task)
        {
            // Nothing to press: a shorter panel that leaves more of the field in view.
            Height = 230;
            Y = 95;
            TitleLbl.Y = 80;
            BodyLbl.Y = -12;
            return;
        }
        NextBtn = Add(UITheme.Button("NextBtn", 180, 54, TutorialTexts.Button(Kind), primary: Kind != TutorialPanelKind.Practice, fontSize: 24));
        NextBtn.At(0, -108);
        NextBtn.OnClicked = Kind == TutorialPanelKind.Last ? () => SetActive(false) : () => OnNext?.Invoke();
    }

    /// <summary>The panel is a wall for the pointer: what lands on it stays with it.</summary>
    public override bool Interactive => true;

    /// <summary>Shows the body with the numbers of what happened (squads that came, the altar they came by).</summary>
    public void SetBody(string key, params object[] args) => BodyLbl.SetKey(key, args);

    public static TutorialPanelKind KindOf(FSMState state) => state switch
    {
        FSMState.MARCHING_TUT_SELECT or FSMState.MARCHING_TUT_ACTION or FSMState.WAITING_CAPTURE_ONE_FLAG
            or FSMState.ATK_TUT_SELECT or FSMState.ATK_TUT_ACTION or FSMState.WAITING_ATK_FINISHING => TutorialPanelKind.Task,
        FSMState.CAMERA_TUT or FSMState.MINIMAP_TUT or FSMState.BOX_SELECT_TUT or FSMState.GROUP_STORE_TUT
            or FSMState.GROUP_RECALL_TUT or FSMState.PAUSE_TUT => TutorialPanelKind.Practice,
        FSMState.FINISHED_TUT => TutorialPanelKind.Last,
        _ => TutorialPanelKind.Read,
    };
}
