using FourAltars.Foundation;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// An instruction panel of the guided first battle, named after its tutorial state. It stands at the left,
/// below the altar cards and above the pause and speed buttons and the minimap, where the tutorial never
/// asks the player to look or click (the camera brings what a step is about to the middle of the field on its right), and
/// it takes every click, drag and wheel turn on it so none reaches the field below.
/// </summary>
public sealed class TutorialPanel : UISprite
{
    public const float WIDTH = 420;
    public const float HEIGHT = 250;

    /// <summary>The panel's top edge below the screen's, clear of the altar cards.</summary>
    public const float TOP = 122;

    public readonly FSMState State;
    public readonly TutorialPanelKind Kind;
    public readonly UILabel TitleLbl;
    public readonly UITextBlock BodyLbl;
    public readonly UIButton? NextBtn;

    public TutorialPanel(FSMState state)
        : base(state.ToString(), WIDTH, HEIGHT, UITheme.Panel)
    {
        State = state;
        Kind = KindOf(state);
        GradientBottom = UITheme.PanelBottom;
        Outline = UITheme.Gold;
        CornerRadius = UITheme.Radius;
        PlaceBelowTop(HEIGHT);
        TitleLbl = Add(UITheme.Label("TitleLbl", 27, UITheme.Gold, TutorialTexts.Title(state)));
        TitleLbl.At(0, 98);
        BodyLbl = Add(new UITextBlock("BodyLbl", 20, WIDTH - 40, UITheme.Text) { MaxLines = 5, Height = 126 });
        BodyLbl.SetKey(TutorialTexts.Body(state, oneButton: false));
        BodyLbl.At(0, 8);
        if (Kind == TutorialPanelKind.Task)
        {
            // Nothing to press: a shorter panel that leaves more of the field in view.
            PlaceBelowTop(190);
            TitleLbl.Y = 68;
            BodyLbl.Y = -14;
            return;
        }
        NextBtn = Add(UITheme.Button("NextBtn", 170, 48, TutorialTexts.Button(Kind), primary: Kind != TutorialPanelKind.Practice, fontSize: 23));
        NextBtn.At(0, -90);
        NextBtn.OnClicked = Kind == TutorialPanelKind.Last ? () => SetActive(false) : () => UIManager.Instance.Flow.PlayNextWarTutorialStep();
    }

    private void PlaceBelowTop(float height)
    {
        Height = height;
        At(WIDTH / 2 + 16, UIRoot.DESIGN_HEIGHT / 2 - TOP - height / 2, UIAnchor.Left);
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
