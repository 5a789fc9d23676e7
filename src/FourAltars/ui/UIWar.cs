using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// The battle window over the 3D scene: the altar icons, the lost-squad cards, the selection cards,
/// the retreat button, the minimap frame and the tutorial's instruction panels.
/// </summary>
public sealed class UIWar : UIBehaviour, IEscapeHandler
{
    public const float ALTAR_ICON_WIDTH = 120f;
    /// <summary>The row of altar cards is never wider than this, so the last one stays clear of the Retreat button.</summary>
    public const float ALTAR_ROW_MAX_WIDTH = 840f;
    public const int ALTAR_ICON_SLOTS = 8;

    public UINode AltarIconRoot = null!;
    public UIButton RetreatBtnObj = null!;
    public UINode TutObjsRoot = null!;
    public DeadSquadCardListCtrl DeadSquadCards = null!;
    public SelectionPanel SelectionCards = null!;
    public BattleCommandOverlay CommandOverlay = null!;
    public HelpOverlay Help = null!;
    public BattleTimeBar TimeBar = null!;
    public HudTooltip Tooltip = null!;

    /// <summary>The retreat question is open: the battle stands still behind it.</summary>
    public bool IsAskingRetreat { get; private set; }

    /// <summary>Where the desktop draws the minimap.</summary>
    public UISprite MiniMapFrame = null!;

    public readonly List<WarAltarIconCtrl> AltarIcons = new();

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

        private float heldX;
        private float heldY;

        public override void OnPointerDown(UIRoot root)
        {
            heldX = root.PointerX;
            heldY = root.PointerY;
            Point(root);
        }

        // A click that did not move leaves the view where it is now: something else (the tutorial, a group's
        // recall) may have moved the camera since the press.
        public override void OnClick(UIRoot root)
        {
            if (root.PointerX != heldX || root.PointerY != heldY)
            {
                Point(root);
            }
        }

        /// <summary>
        /// Dragged on the minimap, the view follows the pointer, clamped to the minimap's frame; a pointer held
        /// still does not pull the view back each frame.
        /// </summary>
        public void FollowWhileHeld(UIRoot root)
        {
            if (root.Pressed == this && (root.PointerX != heldX || root.PointerY != heldY))
            {
                heldX = root.PointerX;
                heldY = root.PointerY;
                Point(root);
            }
        }

        private void Point(UIRoot root)
        {
            UIRect r = root.RectOf(this);
            if (r.W > 0 && r.H > 0)
            {
                UIManager.Instance.Flow.MiniMapClicked(Math.Clamp((root.PointerX - r.X) / r.W, 0f, 1f), Math.Clamp((root.PointerY - r.Y) / r.H, 0f, 1f));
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

        // Below the retreat button: its title must not sit on the button.
        DeadSquadCards = root.Add(new DeadSquadCardListCtrl());
        DeadSquadCards.At(-110, 0, UIAnchor.Right);

        // In the bottom right corner, beside the selection cards and under the lost-squad cards.
        TimeBar = root.Add(new BattleTimeBar());
        TimeBar.At(-14 - TimeBar.Width / 2f, 14 + TimeBar.Height / 2f, UIAnchor.BottomRight);

        SelectionCards = root.Add(new SelectionPanel());
        SelectionCards.At(0, SelectionCards.Height / 2 + 6, UIAnchor.Bottom);

        TutObjsRoot = root.Add(new UINode("TutObjsRoot") { Stretch = true });
        foreach (FSMState state in TutorialPanelStates)
        {
            var panel = TutObjsRoot.Add(new TutorialPanel(state));
            panel.ActiveSelf = false;
        }

        Help = root.Add(new HelpOverlay(Shell.DesktopPrefs.Instance.Bindings));
        Help.ActiveSelf = false;
        // Last, so it is drawn over every other widget.
        Tooltip = root.Add(new HudTooltip());
    }

    /// <summary>States of the guided first battle that have an instruction panel.</summary>
    public static readonly FSMState[] TutorialPanelStates =
    {
        FSMState.WELCOME_WAR_TUT, FSMState.CAMERA_TUT, FSMState.MINIMAP_TUT, FSMState.MARCHING_TUT_SELECT,
        FSMState.MARCHING_TUT_ACTION, FSMState.WAITING_CAPTURE_ONE_FLAG, FSMState.ALTAR_CARDS_TUT, FSMState.WAR_GOAL,
        FSMState.BOX_SELECT_TUT, FSMState.GROUP_STORE_TUT, FSMState.GROUP_RECALL_TUT, FSMState.DEPLOY_FIRST_ENEMY,
        FSMState.PAUSE_TUT, FSMState.ATK_TUT_SELECT, FSMState.ATK_TUT_ACTION, FSMState.WAITING_ATK_FINISHING,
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
            icon.X = AltarIconX(i, n);
            icon.Y = 0;
            icon.Rotation = 0;
            icon.Scale = 1;
            icon.SetActive(true);
        }
    }

    /// <summary>Asks before retreating; the battle is paused while the question is open and goes on as before on "Not now".</summary>
    /// <summary>Where card i of n sits: a centred row, closer together when many altars would reach the Retreat button.</summary>
    public static float AltarIconX(int i, int n)
    {
        float step = Math.Min(ALTAR_ICON_WIDTH, ALTAR_ROW_MAX_WIDTH / Math.Max(1, n));
        return (i - (n - 1) / 2f) * step;
    }

    public void OnClickTryToSurrenderBtn()
    {
        if (IsAskingRetreat)
        {
            return;
        }
        BattleFrameDriver? driver = WarManager.Instance?.frameDriver;
        bool wasPaused = driver?.IsPaused ?? false;
        driver?.SetPaused(true);
        IsAskingRetreat = true;
        UIManager.Instance.ShowConfirmationWnd("Are you sure you want to give the order to retreat?", "Retreat", "Not now",
            () =>
            {
                IsAskingRetreat = false;
                WarManager.Instance?.Retreat();
            },
            () =>
            {
                IsAskingRetreat = false;
                driver?.SetPaused(wasPaused);
            });
    }

    /// <summary>Shows a step's panel, its text naming the buttons of the scheme the battle's input uses.</summary>
    public void ShowTutObj(FSMState tutStep)
    {
        TutorialPanel? panel = GetTutObj(tutStep);
        if (panel != null)
        {
            panel.SetBody(TutorialTexts.Body(tutStep, WarBattle.InPlay.InputBinder is Presentation.Input.WarSceneInput { OneButtonScheme: true }));
            panel.SetActive(true);
        }
    }

    /// <summary>Shows a step's panel with the numbers its text names (squads that came, the altar they came by).</summary>
    public void ShowTutObj(FSMState tutStep, string bodyKey, params object[] args)
    {
        TutorialPanel? panel = GetTutObj(tutStep);
        if (panel != null)
        {
            panel.SetBody(bodyKey, args);
            panel.SetActive(true);
        }
    }

    public TutorialPanel? GetTutObj(FSMState tutStep)
    {
        string name = tutStep.ToString();
        foreach (UINode child in TutObjsRoot.Children)
        {
            if (child is TutorialPanel panel && string.Equals(child.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return panel;
            }
        }
        return null;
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

    /// <summary>How many squads are selected: the battle's selection (a window test answers for a battle it does not run).</summary>
    public Func<int> SelectedCount = () => Presentation.Input.BattleSelection.Instance.Count;

    /// <summary>With squads selected Esc only clears the selection, which the command layer does itself; else it opens the pause menu.</summary>
    /// <summary>
    /// The screen point (in pixels) the tutorial brings what a step is about to: the middle of the field the
    /// panels leave free on their right, so a panel never covers what it asks for. Null without a screen.
    /// </summary>
    public (float X, float Y)? FieldBesideTutorialPanels()
    {
        if (UIRoot.Current is not UIRoot ui || TutObjsRoot.Children.FirstOrDefault() is not UINode panel)
        {
            return null;
        }
        UIRect r = ui.RectOf(panel);
        return ((r.X + r.W + ui.ScreenWidth) / 2f, ui.ScreenHeight / 2f);
    }

    public void OnEscape()
    {
        if (SelectedCount() > 0)
        {
            return;
        }
        if (UIManager.Instance.CreateWindow(UITemplates.PAUSE_MENU) is UIPauseMenu menu)
        {
            // Retreat is offered where the battle offers it (not early in the guided first battle).
            menu.CanRetreat = RetreatBtnObj.ActiveSelf;
            UIManager.Instance.ShowWindow(menu);
        }
    }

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
        TimeBar.FrameUpdate();
        if (UIRoot.Current is UIRoot ui)
        {
            (MiniMapFrame as MiniMapFrameNode)?.FollowWhileHeld(ui);
            Tooltip.Follow(ui);
        }
    }
}
