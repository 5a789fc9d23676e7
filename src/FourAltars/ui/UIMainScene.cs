/*
 * Builds the home window once and refills it whenever it is shown. Build makes the top bar, the
 * role cards and the bottom bar; the texts that depend on the player stay empty until OnShow reads
 * them from the user, story and saved-battle data. While shown, the window listens for story
 * changes and redraws the roles and the level; hiding or destroying it ends that. Most buttons
 * hand an action type to NP2OnClickActionCtrl, while the cards, Quit and Continue battle call code
 * directly.
 */
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>
/// The main window: the player's name, the trophy bar, the three chosen roles (their 3D models stand
/// behind the see-through middle of the cards), the menu buttons and the start-battle button.
/// </summary>
public sealed class UIMainScene : UIBehaviour, IEscapeHandler
{
    /// <summary>
    /// Sizes the role arrays and the card loop. The card positions, the first-card hint and the
    /// OnClickRoleModel methods are written for three slots, so a change here must reach them too.
    /// </summary>
    public const int SLOT_COUNT = 3;
    public const float ROLE_CARD_WIDTH = 300f;
    public const float ROLE_CARD_HEIGHT = 420f;
    public const float ROLE_CARD_GAP = 60f;

    /// <summary>
    /// This and the other null! fields are set by Build, so nothing may touch them before the
    /// window is initialised.
    /// </summary>
    public UILabel PlayerNameLbl = null!;
    public UILabel TrophyLbl = null!;
    public UISlider TrophySlider = null!;
    public readonly UILabel[] RoleNameLbls = new UILabel[SLOT_COUNT];
    public readonly UIButton[] RoleBtns = new UIButton[SLOT_COUNT];
    public readonly UIIcon[] RoleIcons = new UIIcon[SLOT_COUNT];
    public UINode RoleBtnTutObj = null!;
    public UINode StartBattleTutObj = null!;
    public UILabel CurLevelLbl = null!;
    /// <summary>On the battle button: the level it starts, so a campaign's next level is one click away.</summary>
    public UILabel BattleLevelLbl = null!;
    public UIButton ContinueBattleBtn = null!;
    public UILabel ContinueDetailLbl = null!;

    public UIMainScene()
        : base(UITemplates.MAIN_SCENE)
    {
    }

    protected override void Build(UINode root)
    {
        BuildTopBar(root);
        BuildRoleCards(root);
        BuildBottomBar(root);
    }

    private void BuildTopBar(UINode root)
    {
        UIButton nameBtn = root.Add(UITheme.Button("PlayerNameBtn", 380, 76, null, primary: false, fontSize: 30));
        // At places a node's centre relative to its anchor, with y pointing up: 24 is the margin
        // to the screen's edge, 190 and 38 are half the button's width and height. The other
        // corner buttons are placed the same way.
        nameBtn.At(24 + 190, -24 - 38, UIAnchor.TopLeft);
        NP2OnClickActionCtrl.Attach(nameBtn, OnClickActionType.OPEN_PLAYER_NAME_SETTINGS_WND);
        PlayerNameLbl = nameBtn.Label;
        PlayerNameLbl.Width = 300;
        PlayerNameLbl.Align = TextAlign.Left;
        // Raised a little to leave room for the rename caption beneath it on the same button.
        PlayerNameLbl.At(-30, 6);
        UILabel rename = nameBtn.Add(UITheme.Label("RenameLbl", 18, UITheme.TextDim, "Click to rename"));
        rename.Width = 300;
        rename.Align = TextAlign.Left;
        rename.At(-30, -22);

        UISprite trophyPanel = root.Add(new UISprite("TrophyPanel", 440, 76, UITheme.Panel.WithAlpha(0.9f))
        {
            GradientBottom = UITheme.PanelBottom.WithAlpha(0.9f),
            Outline = UITheme.PanelEdge,
            CornerRadius = UITheme.Radius,
        });
        trophyPanel.At(0, -24 - 38, UIAnchor.Top);
        UINode cup = trophyPanel.Add(TrophyCup("TrophyIcon"));
        // From the panel's left edge at -220, a margin of 12 and half the cup's 56 give x = -180.
        // The cup then ends at -152, clear of the slider, which starts at 40 - 160 = -120.
        cup.At(-220 + 12 + 28, 0);
        UILabel caption = trophyPanel.Add(UITheme.Label("TrophyCaptionLbl", 18, UITheme.TextDim, "Trophies"));
        caption.Width = 320;
        caption.Align = TextAlign.Left;
        caption.At(40, 20);
        TrophySlider = trophyPanel.Add(new UISlider("TrophySlider", 320, 26));
        TrophySlider.At(40, -10);
        TrophyLbl = TrophySlider.Add(UITheme.Label("TrophyLbl", 20));

        UIButton credits = root.Add(UITheme.Button("CreditsBtn", 170, 64, "Credits", primary: false));
        credits.At(-24 - 85, -24 - 32, UIAnchor.TopRight);
        NP2OnClickActionCtrl.Attach(credits, OnClickActionType.OPEN_CREDITS_PAGE);
        UIButton settings = root.Add(UITheme.Button("SettingsBtn", 170, 64, "Settings", primary: false));
        // Steps past the margin, the 170-wide Credits button and a gap before adding its own half
        // width, so widening Credits means changing this sum as well.
        settings.At(-24 - 170 - UITheme.Space * 2 - 85, -24 - 32, UIAnchor.TopRight);
        NP2OnClickActionCtrl.Attach(settings, OnClickActionType.OPEN_SETTINGS_WND);
    }

    /// <summary>A small gold cup drawn from plain shapes.</summary>
    public static UINode TrophyCup(string name)
    {
        var cup = new UINode(name, 56, 56);
        // The handles are added first so that the bowl is drawn over their inner sides: each spans
        // 8 to 22 from the middle and the bowl reaches 15, which leaves only the outer curve to be
        // seen.
        var left = cup.Add(new UISprite("HandleL", 14, 18) { Color = UIColor.Clear, Outline = UITheme.Gold, CornerRadius = 7 });
        left.At(-15, 8);
        var right = cup.Add(new UISprite("HandleR", 14, 18) { Color = UIColor.Clear, Outline = UITheme.Gold, CornerRadius = 7 });
        right.At(15, 8);
        cup.Add(new UISprite("Bowl", 30, 26, UITheme.Gold) { CornerRadius = 11 }).At(0, 8);
        cup.Add(new UISprite("Stem", 8, 12, UITheme.Accent) { CornerRadius = 2 }).At(0, -9);
        cup.Add(new UISprite("Base", 26, 7, UITheme.Accent) { CornerRadius = 3 }).At(0, -17);
        return cup;
    }

    private void BuildRoleCards(UINode root)
    {
        for (int i = 0; i < SLOT_COUNT; i++)
        {
            // The click handler needs a copy of its own: a for loop has one i for all its rounds,
            // so a handler that captured i would pass 3 from every card.
            int slot = i;
            // See-through in the middle: the slot's 3D role model stands there.
            var card = root.Add(new UIButton("RoleBtn_" + i, ROLE_CARD_WIDTH, ROLE_CARD_HEIGHT, UITheme.Card.WithAlpha(0.22f))
            {
                GradientBottom = UITheme.CardBottom.WithAlpha(0.5f),
                Outline = UITheme.PanelEdge.WithAlpha(0.7f),
                CornerRadius = UITheme.Radius,
            });
            // Puts the cards at x = -360, 0 and 360; i - 1 makes the second of the three the
            // middle one.
            card.At((i - 1) * (ROLE_CARD_WIDTH + ROLE_CARD_GAP), 10);
            card.OnClicked = () => OnClickRoleModel(slot);
            RoleBtns[i] = card;

            var slotBadge = card.Add(new UISprite("SlotBadge", 48, 48, UITheme.Accent) { CornerRadius = 24 });
            // The badge's centre lies 36 in from the card's left and top edges; with its radius of
            // 24 that leaves a margin of 12.
            slotBadge.At(-ROLE_CARD_WIDTH / 2 + 36, ROLE_CARD_HEIGHT / 2 - 36);
            UILabel no = slotBadge.Add(UITheme.Label("SlotNoLbl", 28, UIColor.Hex("#2A1C08")));
            no.Shadow = false;
            no.SetText((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

            var plate = card.Add(new UISprite("NamePlate", ROLE_CARD_WIDTH - 16, 92, UITheme.Panel) { GradientBottom = UITheme.PanelBottom, CornerRadius = UITheme.Radius });
            // Centred 54 above the card's bottom edge, the 92-high plate keeps 8 free below it,
            // the same as at its sides.
            plate.At(0, -ROLE_CARD_HEIGHT / 2 + 54);
            RoleIcons[i] = plate.Add(new UIIcon("UnitIcon", 72));
            // The icon's centre is 46 from the plate's left edge at -142, so x = -96 and the
            // 72-wide icon ends at -60. The labels beside it are 180 wide around x = 40 and start
            // at -50.
            RoleIcons[i].At(-(ROLE_CARD_WIDTH - 16) / 2 + 46, 0);
            RoleNameLbls[i] = plate.Add(UITheme.Label("RoleNameLbl_" + i, 26));
            RoleNameLbls[i].Width = ROLE_CARD_WIDTH - 120;
            RoleNameLbls[i].Align = TextAlign.Left;
            RoleNameLbls[i].At(40, 12);
            UILabel change = plate.Add(UITheme.Label("ChangeLbl", 18, UITheme.TextDim, "Change role"));
            change.Width = ROLE_CARD_WIDTH - 120;
            change.Align = TextAlign.Left;
            change.At(40, -20);
        }
        // Frames the first card: the same centre as slot 0 and 16 larger each way, so 8 shows on
        // every side. It starts hidden, and RefreshHints decides when it appears.
        RoleBtnTutObj = root.Add(new HintMark("RoleBtnTutObj", ROLE_CARD_WIDTH + 16, ROLE_CARD_HEIGHT + 16));
        RoleBtnTutObj.At(-(ROLE_CARD_WIDTH + ROLE_CARD_GAP), 10);
        RoleBtnTutObj.ActiveSelf = false;
    }

    private void BuildBottomBar(UINode root)
    {
        UIButton maps = root.Add(UITheme.Button("MapListBtn", 320, 100, null, primary: false, fontSize: 32));
        maps.At(24 + 160, 24 + 50, UIAnchor.BottomLeft);
        NP2OnClickActionCtrl.Attach(maps, OnClickActionType.OPEN_MAP_LIST_WND);
        maps.Label.SetKey("Maps");
        maps.Label.At(0, 16);
        CurLevelLbl = maps.Add(UITheme.Label("CurLevelLbl", 20, UITheme.Gold));
        CurLevelLbl.Width = 300;
        CurLevelLbl.At(0, -22);

        // Replays above Quit in one column as tall as Maps: the row beside them holds Continue battle when a battle was left.
        UIButton replays = root.Add(UITheme.Button("ReplaysBtn", 170, 46, "Replays", primary: false, fontSize: 24));
        // Replays has its top at 124, level with the top of Maps, and Quit has its bottom at 24,
        // level with the bottom of Maps. Two heights of 46 leave a gap of 8 between them.
        replays.At(24 + 320 + UITheme.Space * 2 + 85, 24 + 100 - 23, UIAnchor.BottomLeft);
        UIButton quit = root.Add(UITheme.Button("QuitBtn", 170, 46, "Quit", primary: false, fontSize: 24));
        quit.At(24 + 320 + UITheme.Space * 2 + 85, 24 + 23, UIAnchor.BottomLeft);
        quit.OnClicked = UIGameFlow.AskToQuit;

        NP2OnClickActionCtrl.Attach(replays, OnClickActionType.OPEN_REPLAYS);

        UIButton start = root.Add(UITheme.Button("StartBattleBtn", 360, 120, "Battle", fontSize: 44));
        start.At(-24 - 180, 24 + 60, UIAnchor.BottomRight);
        start.ClickSound = "battle";
        NP2OnClickActionCtrl.Attach(start, OnClickActionType.ENTER_4P_DEFAULT_STORY);
        start.Label.At(0, 16);
        BattleLevelLbl = start.Add(UITheme.Label("BattleLevelLbl", 24, UIColor.Hex("#2A1C08")));
        BattleLevelLbl.Shadow = false;
        BattleLevelLbl.Width = 340;
        BattleLevelLbl.At(0, -32);
        // Beside the battle button: the battle left unfinished last time, with its level, camps and time played.
        ContinueBattleBtn = root.Add(UITheme.Button("ContinueBattleBtn", 340, 100, null, primary: false, fontSize: 30));
        // Stands to the left of the battle button: margin, that button's 360, a gap, then half its
        // own 340.
        ContinueBattleBtn.At(-24 - 360 - UITheme.Space * 2 - 170, 24 + 50, UIAnchor.BottomRight);
        ContinueBattleBtn.Label.SetKey("Continue battle");
        ContinueBattleBtn.Label.At(0, 16);
        ContinueBattleBtn.ClickSound = "battle";
        ContinueBattleBtn.OnClicked = () => UIManager.Instance.Flow.ContinueBattle();
        ContinueDetailLbl = ContinueBattleBtn.Add(UITheme.Label("ContinueDetailLbl", 20, UITheme.Gold));
        ContinueDetailLbl.Width = 320;
        ContinueDetailLbl.At(0, -22);
        // Hidden until RefreshContinue finds a battle to offer.
        ContinueBattleBtn.ActiveSelf = false;
        // The same centre as the battle button and 8 larger on each side; it must move along with
        // the button.
        StartBattleTutObj = root.Add(new HintMark("StartBattleTutObj", 376, 136));
        StartBattleTutObj.At(-24 - 180, 24 + 60, UIAnchor.BottomRight);
        StartBattleTutObj.ActiveSelf = false;
    }

    /// <summary>
    /// Looked up on each use rather than kept, so a refresh reads what UGCInfos holds at that
    /// moment.
    /// </summary>
    private static UGCInfos.StoryInfos Story => UGCInfos.Instance.GetStoryInfosByStoryId(WarUtils.DEFAULT_STORY_ID);

    protected override void OnShow()
    {
        // UIManager shows this window again when the one above it closes, so a new name, role or
        // tutorial step chosen there is picked up here without a message of its own.
        TrophyProgress.Show(TrophySlider, TrophyLbl, UGCInfos.Instance.TotalTrophies);
        PlayerNameLbl.SetText(UserInfos.Instance.PlayerName);
        RefreshRoles();
        RefreshHints();
        RefreshContinue();
        ClientEventManager.Instance.Register(ClientEvent.CE_STORY_INFOS_CHANGED, OnStoryInfosChanged);
    }

    /// <summary>
    /// Undoes the registration made in OnShow, so a covered window does not react to story changes;
    /// the next OnShow catches up on them.
    /// </summary>
    protected override void OnHide() => ClientEventManager.Instance.Unregister(ClientEvent.CE_STORY_INFOS_CHANGED, OnStoryInfosChanged);

    /// <summary>
    /// Repeated here so that the event manager does not keep calling a window that was destroyed
    /// without being hidden first.
    /// </summary>
    public override void OnDestroyed() => ClientEventManager.Instance.Unregister(ClientEvent.CE_STORY_INFOS_CHANGED, OnStoryInfosChanged);

    private void OnStoryInfosChanged(object? args) => RefreshRoles();

    /// <summary>Role names and icons of the three slots, and the chosen level under the map button.</summary>
    public void RefreshRoles()
    {
        UGCInfos.StoryInfos story = Story;
        for (int i = 0; i < SLOT_COUNT; i++)
        {
            UGCInfos.StoryInfos.StoryRoleInfos? infos = story.GetPlayerSelectedRoleInfosByIndex(i);
            // An empty slot loses its name, picture and initials; without a sprite name, UIIcon
            // draws its plain placeholder tile.
            if (infos == null)
            {
                RoleNameLbls[i].SetText("");
                RoleIcons[i].SpriteName = null;
                RoleIcons[i].Monogram = "";
                continue;
            }
            RoleNameLbls[i].SetKey(infos.Name);
            StoryData.RoleData role = StoryManager.Instance.GetRoleDataByRoleDataId(infos.DataId);
            if (role.UTypeArray.Length > 0)
            {
                // The first troop type stands for the whole role. A name such as
                // M_HUMAN_SIEGE_ENGINE is tried as a picture, and failing that gives a tile in the
                // HUMAN tint with the initials SE.
                RoleIcons[i].SetTroopType(role.UTypeArray[0].ToString());
            }
        }
        // Levels count from 0 here; the log line below and the Continue text add 1 for the reader.
        int level = story.ProcessLevel;
        string title = LevelTexts.Title(level);
        CurLevelLbl.SetText(title);
        BattleLevelLbl.SetText(title);
        // Refreshes come with every show and every story change, so the level is logged only when
        // it differs from the last one logged.
        if (level != offeredLevel)
        {
            offeredLevel = level;
            Platform.PlatformLog.Log($"Main: battle offers level {level + 1}");
        }
    }

    /// <summary>
    /// Starts at -1, which no level index equals, so the first refresh is logged.
    /// </summary>
    private int offeredLevel = -1;

    /// <summary>The Continue button, shown while a saved battle can be taken up: "Level L · N camps · m:ss played".</summary>
    public void RefreshContinue()
    {
        // Without a main scene controller there is no offer either, and the button stays hidden.
        Battle.Snapshot.BattleSnapshot? saved = MainSceneController.Instance?.OfferedBattle;
        ContinueBattleBtn.SetActive(saved != null);
        if (saved == null)
        {
            return;
        }
        // If the saved data yields no battle information, the text says 0 camps and the button
        // still works.
        int camps = BattleSaveInfo.Deserialize(saved.HostData, BattleSaveSlot.KEY)?.CampCount ?? 0;
        // Ticks times the tick length give seconds of battle time. 125 seconds read "2:05";
        // minutes do not roll over into hours, so 3725 seconds read "62:05".
        int seconds = (int)MathF.Round(saved.Tick * Battle.TickManager.DEFAULT_TICK_INTERVAL);
        string played = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);
        // The translated text is itself the format string: a translation may reorder {0}, {1} and
        // {2}, but a higher number would make string.Format throw.
        ContinueDetailLbl.SetText(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            Localization.Get("Level {0} · {1} camps · {2} played"), saved.ProcessLevel + 1, camps, played));
    }

    /// <summary>First the role-button hint, then, once it is done, the start-battle hint.</summary>
    public void RefreshHints()
    {
        UserInfos user = UserInfos.Instance;
        // Status 0 means the step is still to be done. The second hint requires the first to be
        // off, so the two never show together.
        bool roleHint = user.GetTutorialStatus(UserInfos.TutorialStep.MAIN_ROLE_BTN) == 0;
        RoleBtnTutObj.SetActive(roleHint);
        StartBattleTutObj.SetActive(!roleHint && user.GetTutorialStatus(UserInfos.TutorialStep.START_BATTLE_BTN) == 0);
    }

    public void OnClickRoleModel_0() => ShowPlayerRoleListWnd(0);

    public void OnClickRoleModel_1() => ShowPlayerRoleListWnd(1);

    public void OnClickRoleModel_2() => ShowPlayerRoleListWnd(2);

    private void OnClickRoleModel(int slot) => ShowPlayerRoleListWnd(slot);

    public void ShowPlayerRoleListWnd(int index)
    {
        // Opening the list by any card completes the role step, even if the window cannot be made.
        // The hint itself goes when the main window is next shown and RefreshHints runs.
        FinishRoleBtnTutorial();
        if (UIManager.Instance.CreateWindow(UITemplates.ROLE_LIST) is UIRoleList list)
        {
            // CreateWindow builds the list without showing it, so the slot is already set when
            // ShowWindow displays it.
            list.CurPlayerRoleIndex = index;
            UIManager.Instance.ShowWindow(list);
        }
    }

    /// <summary>Esc on the main window asks whether to quit, as the Quit button does.</summary>
    public void OnEscape() => UIGameFlow.AskToQuit();

    public void FinishRoleBtnTutorial()
    {
        UserInfos.Instance.FinishTutorial(UserInfos.TutorialStep.MAIN_ROLE_BTN);
        // Saved at once, so the finished hint does not return if the game ends soon after.
        UserInfos.Instance.Save();
    }
}
