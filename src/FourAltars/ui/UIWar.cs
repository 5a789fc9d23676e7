using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// The battle window over the 3D scene: the altar icons, the lost-squad cards, the selection cards,
/// the retreat button, the minimap frame and the tutorial's instruction panels.
/// </summary>
public sealed class UIWar : UIBehaviour
{
    public const float ALTAR_ICON_WIDTH = 120f;
    public const int ALTAR_ICON_SLOTS = 8;

    public UINode AltarIconRoot = null!;
    public UIButton RetreatBtnObj = null!;
    public UINode TutObjsRoot = null!;
    public DeadSquadCardListCtrl DeadSquadCards = null!;
    public SelectionPanel SelectionCards = null!;
    public BattleCommandOverlay CommandOverlay = null!;
    public HelpOverlay Help = null!;

    /// <summary>Where the desktop draws the minimap.</summary>
    public UISprite MiniMapFrame = null!;

    public readonly List<WarAltarIconCtrl> AltarIcons = new();

    /// <summary>The battle camera's focus, wired by the desktop (altar centre cell).</summary>
    public static Action<WarPos>? FocusCameraOnCell;

    /// <summary>A click on the minimap, at a point of it from (0, 0) top-left to (1, 1) bottom-right.</summary>
    public static Action<float, float>? MiniMapClicked;

    /// <summary>The minimap's frame: the desktop draws the map inside it, and a click moves the camera there.</summary>
    private sealed class MiniMapFrameNode : UISprite
    {
        public MiniMapFrameNode()
            : base("MiniMapFrame", 232, 232, new UIColor(0.05f, 0.06f, 0.08f, 0.8f))
        {
            Outline = UITheme.PanelEdge;
            CornerRadius = 8;
        }

        public override bool Interactive => true;

        public override void OnClick(UIRoot root)
        {
            UIRect r = root.RectOf(this);
            if (r.W > 0 && r.H > 0)
            {
                MiniMapClicked?.Invoke((root.PointerX - r.X) / r.W, (root.PointerY - r.Y) / r.H);
            }
        }
    }

    public UIWar()
        : base("UIWar")
    {
    }

    protected override void Build(UINode root)
    {
        // Under every widget: the selection box and the order mark belong to the field.
        CommandOverlay = root.Add(new BattleCommandOverlay());

        var top = root.Add(new UINode("TopBar", 1000, 110));
        top.At(0, -62, UIAnchor.Top);
        AltarIconRoot = top.Add(new UINode("AltarIconRoot", 1000, 110));
        for (int i = 0; i < ALTAR_ICON_SLOTS; i++)
        {
            var icon = AltarIconRoot.Add(new WarAltarIconCtrl(i));
            icon.ActiveSelf = false;
            AltarIcons.Add(icon);
        }

        RetreatBtnObj = root.Add(UITheme.Button("RetreatBtnObj", 170, 62, "Retreat", primary: false, fontSize: 24));
        RetreatBtnObj.Color = UITheme.Danger;
        RetreatBtnObj.GradientBottom = UITheme.DangerBottom;
        RetreatBtnObj.At(-105, -45, UIAnchor.TopRight);
        RetreatBtnObj.OnClicked = OnClickTryToSurrenderBtn;

        MiniMapFrame = root.Add(new MiniMapFrameNode());
        MiniMapFrame.At(130, 130, UIAnchor.BottomLeft);

        DeadSquadCards = root.Add(new DeadSquadCardListCtrl());
        DeadSquadCards.At(-110, 40, UIAnchor.Right);

        SelectionCards = root.Add(new SelectionPanel());
        SelectionCards.At(0, SelectionCards.Height / 2 + 6, UIAnchor.Bottom);

        TutObjsRoot = root.Add(new UINode("TutObjsRoot") { Stretch = true });
        foreach (FSMState state in TutorialPanelStates)
        {
            var panel = TutObjsRoot.Add(new TutorialPanel(state));
            panel.ActiveSelf = false;
        }

        Help = root.Add(new HelpOverlay());
        Help.ActiveSelf = false;
    }

    /// <summary>States of the guided first battle that have an instruction panel.</summary>
    public static readonly FSMState[] TutorialPanelStates =
    {
        FSMState.WELCOME_WAR_TUT, FSMState.MARCHING_TUT_SELECT, FSMState.MARCHING_TUT_ACTION,
        FSMState.WAITING_CAPTURE_ONE_FLAG, FSMState.WAR_GOAL, FSMState.DEPLOY_FIRST_ENEMY,
        FSMState.ATK_TUT_SELECT, FSMState.ATK_TUT_ACTION, FSMState.WAITING_ATK_FINISHING,
        FSMState.DEPLOY_SECOND_ENEMY, FSMState.DEPLOY_THIRD_ENEMY, FSMState.DEPLOY_PLAYER_REMAINED_SQUADS,
        FSMState.FINISHING_TUT, FSMState.FINISHED_TUT,
    };

    protected override void OnShow()
    {
        InitAltarIcons();
        bool tutorial = WarManager.Instance?.CheckIfTutorialBattle() ?? false;
        RetreatBtnObj.SetActive(!tutorial);
    }

    public void InitAltarIcons()
    {
        int altars = WarManager.Instance?.altarManager?.TotalAltars ?? 0;
        int n = Math.Min(altars, AltarIcons.Count);
        for (int i = 0; i < n; i++)
        {
            WarAltarIconCtrl icon = AltarIcons[i];
            icon.X = (0.5f - n / 2f) * ALTAR_ICON_WIDTH + i * ALTAR_ICON_WIDTH;
            icon.Y = 0;
            icon.Rotation = 0;
            icon.Scale = 1;
            icon.SetActive(true);
        }
    }

    public void OnClickTryToSurrenderBtn()
    {
        UIManager.Instance.ShowConfirmationWnd("Are you sure you want to give the order to retreat?", "Retreat", "Not now",
            () => WarManager.Instance?.QuitWar(), null);
    }

    public void ShowTutObj(FSMState tutStep)
    {
        string name = tutStep.ToString();
        foreach (UINode child in TutObjsRoot.Children)
        {
            if (string.Equals(child.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                child.SetActive(true);
                return;
            }
        }
    }

    public void HideAllTutObj()
    {
        foreach (UINode child in TutObjsRoot.Children)
        {
            if (child.ActiveSelf)
            {
                child.SetActive(false);
            }
        }
    }

    public void ShowRetreatBtn() => RetreatBtnObj.SetActive(true);

    public override void FrameUpdate(float dt)
    {
        foreach (WarAltarIconCtrl icon in AltarIcons)
        {
            if (icon.ActiveSelf)
            {
                icon.FrameUpdate(dt);
            }
        }
        DeadSquadCards.FrameUpdate();
        SelectionCards.FrameUpdate();
        // The tutorial's panels stand where the cards do: while one shows, the cards give way to it.
        SelectionCards.ActiveSelf = !TutObjsRoot.Children.Any(c => c.ActiveSelf);
        Help.ActiveSelf = Presentation.Input.DesktopCommandCtrl.Current?.HelpVisible ?? false;
    }
}
