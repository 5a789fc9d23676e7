/*
 * Shows the default story's roles as cards, four by two to a page, for filling one selection slot.
 * Build creates a card for each role the story offers and the role table knows. OnShow needs
 * CurPlayerRoleIndex set beforehand: it marks that slot in the title bar, refreshes the cards and
 * opens the page holding the slot's present role. ShowPage then does all the paging, by hiding and
 * placing the existing cards, moving the tutorial hint and updating the pager.
 */
using System.Globalization;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>
/// The roles the player may field, in pages of cards; picking one puts it into the selection slot
/// the list was opened for (a role already in another slot swaps places).
/// </summary>
public sealed class UIRoleList : UIBehaviour, IEscapeHandler
{
    public const int COLUMNS = 4;
    public const int ROWS = 2;
    public const int PAGE_SIZE = COLUMNS * ROWS;
    public const float PANEL_WIDTH = 1220f;
    public const float PANEL_HEIGHT = 700f;

    /// <summary>
    /// Slot being filled, counted from 0; the title bar shows it as slot + 1. It is read in OnShow,
    /// so a later change has no effect on the mark or the opening page.
    /// </summary>
    public int CurPlayerRoleIndex;
    public readonly UINode[] RoleIndexNoOgjs = new UINode[UIMainScene.SLOT_COUNT];
    public UINode ChooseRoleTutObj = null!;
    public readonly List<UnitAttrCtrl> RoleCards = new();
    public UIButton PrevPageBtn = null!;
    public UIButton NextPageBtn = null!;
    public UILabel PageLbl = null!;

    private UINode grid = null!;

    public UIRoleList()
        : base(UITemplates.ROLE_LIST)
    {
    }

    public int CurPage { get; private set; }

    /// <summary>
    /// Rounds up, so 17 cards make (17 + 7) / 8 = 3 pages; with no cards there is still one, which
    /// keeps the clamp in ShowPage valid.
    /// </summary>
    public int PageCount => Math.Max(1, (RoleCards.Count + PAGE_SIZE - 1) / PAGE_SIZE);

    protected override void Build(UINode root)
    {
        UISprite panel = UIWindowFrame.Build(root, "Panel", PANEL_WIDTH, PANEL_HEIGHT, "Choose a Role", out _);
        // Depends on the window frame having a child named "TitleBar"; the slot marks are added to
        // it.
        UINode titleBar = panel.FindChild("TitleBar")!;
        for (int i = 0; i < RoleIndexNoOgjs.Length; i++)
        {
            var mark = titleBar.Add(new UISprite("RoleIndexNo_" + i, 150, 44, UITheme.Accent) { CornerRadius = 22 });
            // All marks share one place, since OnShow makes just the one for the current slot
            // visible.
            mark.At(UITheme.Space * 2 + 75, 0, UIAnchor.Left);
            UILabel lbl = mark.Add(UITheme.Label("RoleIndexNoLbl", 22, UIColor.Hex("#2A1C08")));
            lbl.Shadow = false;
            lbl.SetKey("For slot {0}", i + 1);
            RoleIndexNoOgjs[i] = mark;
        }

        grid = panel.Add(new UINode("Grid", COLUMNS * (UnitAttrCtrl.CARD_WIDTH + 18), ROWS * (UnitAttrCtrl.CARD_HEIGHT + 18)));
        grid.At(0, -18);
        // If the default story is missing, no cards are made and the list opens as a single empty
        // page.
        if (StoryManager.Instance.storiesDataDict.TryGetValue(WarUtils.DEFAULT_STORY_ID, out StoryData? story))
        {
            for (int i = 0; i < story.PlayerRolesDataIdList.size; i++)
            {
                int id = story.PlayerRolesDataIdList[i];
                // An unknown role is logged and skipped, so an index in RoleCards need not match
                // the index in the story's list.
                if (!StoryManager.Instance.rolesDataDict.ContainsKey(id))
                {
                    PlatformLog.LogError($"Role list: story {story.Id} offers role {id}, which is not in {StoryManager.ROLES_DATA_PATH}");
                    continue;
                }
                RoleCards.Add(grid.Add(new UnitAttrCtrl(this, id.ToString(CultureInfo.InvariantCulture))));
            }
        }

        ChooseRoleTutObj = grid.Add(new HintMark("ChooseRoleTutObj", UnitAttrCtrl.CARD_WIDTH + 20, UnitAttrCtrl.CARD_HEIGHT + 20));
        ChooseRoleTutObj.ActiveSelf = false;

        var pager = panel.Add(new UINode("Pager", 400, 48));
        pager.At(0, 30, UIAnchor.Bottom);
        PrevPageBtn = pager.Add(UITheme.Button("PrevPageBtn", 64, 40, null, primary: false, fontSize: 28));
        PrevPageBtn.Label.SetText("<");
        PrevPageBtn.At(-110, 0);
        PrevPageBtn.OnClicked = () => ShowPage(CurPage - 1);
        NextPageBtn = pager.Add(UITheme.Button("NextPageBtn", 64, 40, null, primary: false, fontSize: 28));
        NextPageBtn.Label.SetText(">");
        NextPageBtn.At(110, 0);
        NextPageBtn.OnClicked = () => ShowPage(CurPage + 1);
        PageLbl = pager.Add(UITheme.Label("PageLbl", 24));
    }

    protected override void OnShow()
    {
        for (int i = 0; i < RoleIndexNoOgjs.Length; i++)
        {
            RoleIndexNoOgjs[i].SetActive(i == CurPlayerRoleIndex);
        }
        foreach (UnitAttrCtrl card in RoleCards)
        {
            card.Refresh();
        }
        // Open on the page of the role now in the slot being filled.
        UGCInfos.StoryInfos story = UGCInfos.Instance.GetStoryInfosByStoryId(WarUtils.DEFAULT_STORY_ID);
        // An empty slot gives -1, which is meant to match no card; FindIndex then returns -1 and
        // the list opens on page 0. A role on card 9 opens page 9 / 8 = 1.
        int current = story.GetPlayerSelectedRoleInfosByIndex(CurPlayerRoleIndex)?.DataId ?? -1;
        int at = RoleCards.FindIndex(c => c.curRoleDataId == current);
        ShowPage(at < 0 ? 0 : at / PAGE_SIZE);
    }

    public void ShowPage(int page)
    {
        CurPage = Math.Clamp(page, 0, PageCount - 1);
        float stepX = UnitAttrCtrl.CARD_WIDTH + 18;
        float stepY = UnitAttrCtrl.CARD_HEIGHT + 18;
        int first = CurPage * PAGE_SIZE;
        // Cards on this page: with 11 cards, page 1 starts at 8 and holds 3. With no cards it is
        // 0, which also keeps the hint below from reaching for a first card.
        int onPage = Math.Min(PAGE_SIZE, RoleCards.Count - first);
        for (int i = 0; i < RoleCards.Count; i++)
        {
            bool shown = i >= first && i < first + PAGE_SIZE;
            RoleCards[i].SetActive(shown);
            if (shown)
            {
                int k = i - first;
                int col = k % COLUMNS;
                int row = k / COLUMNS;
                // Each row is centred on the cards it really holds. Three cards stand at -1, 0 and
                // 1 times stepX, four at -1.5 to 1.5; the two rows lie half a stepY above and
                // below the middle.
                int inRow = Math.Min(COLUMNS, onPage - row * COLUMNS);
                RoleCards[i].At((col - (inRow - 1) / 2f) * stepX, ((ROWS - 1) / 2f - row) * stepY);
            }
        }
        // The hint shows while the tutorial step's status is 0, and is set again on every page
        // change because it hangs on that page's first card.
        bool hint = UserInfos.Instance.GetTutorialStatus(UserInfos.TutorialStep.CHOOSE_ROLE) == 0 && onPage > 0;
        ChooseRoleTutObj.SetActive(hint);
        if (hint)
        {
            // Points at the first card of the page, drawn with that card: the cards after it (the
            // row below and its "In team" tags) stay on top of the hint's glow.
            ChooseRoleTutObj.Parent?.Remove(ChooseRoleTutObj);
            // Being a child of the card, the hint is centred on it at (0, 0) and needs no grid
            // position of its own.
            RoleCards[first].Add(ChooseRoleTutObj).At(0, 0);
        }
        // A single page hides the whole pager; with more pages the buttons stay visible and are
        // only disabled at either end.
        bool paged = PageCount > 1;
        PrevPageBtn.SetActive(paged);
        NextPageBtn.SetActive(paged);
        PageLbl.SetActive(paged);
        PrevPageBtn.Enabled = CurPage > 0;
        NextPageBtn.Enabled = CurPage < PageCount - 1;
        PageLbl.SetText(string.Format(CultureInfo.InvariantCulture, "{0} / {1}", CurPage + 1, PageCount));
    }

    public void OnEscape() => UIManager.Instance.DestroyOnTopWindow();
}
