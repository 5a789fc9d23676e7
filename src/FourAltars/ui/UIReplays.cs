/*
 * Lists the recorded battles and lets the player watch, keep or delete them. Build makes a fixed
 * set of row panels; Reload fetches the entries, ShowPage picks the slice for the current page,
 * and Fill empties each row and builds its contents again. Keep and Delete run their file change
 * through Guard and then call Reload, so the rows come from a fresh listing and not from a local
 * edit of entries. The page number survives a reload and is clamped to the pages that are left.
 */
using System.Globalization;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>
/// The replays window: one row per recorded battle, newest first (level, when, camps and their roles,
/// result, length, the computer's skill), each with Watch, Keep and Delete; a file that cannot be read
/// says why and can only be deleted. Rows come a page at a time.
/// </summary>
public sealed class UIReplays : UIBehaviour, IEscapeHandler
{
    public const float PANEL_WIDTH = 1200f;
    public const float PANEL_HEIGHT = 680f;
    public const int ROWS_PER_PAGE = 6;
    public const float ROW_HEIGHT = 82f;

    public readonly List<UISprite> Rows = new();
    public UILabel EmptyLbl = null!;
    public UILabel PageLbl = null!;
    public UIButton PrevBtn = null!;
    public UIButton NextBtn = null!;
    /// <summary>
    /// Replaced as a whole by Reload and shown in the order the listing returns.
    /// </summary>
    private List<ReplayEntry> entries = new();
    /// <summary>
    /// Counts from 0, while the label shows page + 1. Only ShowPage writes it, which keeps it in
    /// range.
    /// </summary>
    private int page;

    public UIReplays()
        : base(UITemplates.REPLAYS)
    {
    }

    public IReadOnlyList<ReplayEntry> Entries => entries;

    protected override void Build(UINode root)
    {
        UISprite panel = UIWindowFrame.Build(root, "Panel", PANEL_WIDTH, PANEL_HEIGHT, "Replays", out _);
        // Centre of the first row: half the panel height, less the title, a margin of 24 and half
        // a row. Rows are 82 apart but 74 high, which leaves a gap of 8.
        float top = PANEL_HEIGHT / 2 - UIWindowFrame.TITLE_HEIGHT - 24 - ROW_HEIGHT / 2;
        for (int i = 0; i < ROWS_PER_PAGE; i++)
        {
            var row = panel.Add(new UISprite("ReplayRow_" + i, PANEL_WIDTH - 48, ROW_HEIGHT - 8, UITheme.Card)
            {
                GradientBottom = UITheme.CardBottom,
                CornerRadius = UITheme.Radius,
            });
            row.At(0, top - i * ROW_HEIGHT);
            Rows.Add(row);
        }
        EmptyLbl = panel.Add(UITheme.Label("EmptyLbl", 26, UITheme.TextDim, "No battles recorded yet"));
        EmptyLbl.Width = PANEL_WIDTH - 100;
        EmptyLbl.At(0, 40);
        PrevBtn = panel.Add(UITheme.Button("PrevPageBtn", 150, 52, "Newer", primary: false, fontSize: 22));
        PrevBtn.At(-190, -PANEL_HEIGHT / 2 + 40);
        // The page is read at the click, not when the button is built, and ShowPage clamps the
        // result.
        PrevBtn.OnClicked = () => ShowPage(page - 1);
        NextBtn = panel.Add(UITheme.Button("NextPageBtn", 150, 52, "Older", primary: false, fontSize: 22));
        NextBtn.At(190, -PANEL_HEIGHT / 2 + 40);
        NextBtn.OnClicked = () => ShowPage(page + 1);
        PageLbl = panel.Add(UITheme.Label("PageLbl", 22, UITheme.TextDim));
        PageLbl.Width = 200;
        PageLbl.At(0, -PANEL_HEIGHT / 2 + 40);
    }

    protected override void OnShow() => Reload();

    /// <summary>Reads the folder again and shows the page that was showing (or the last one left).</summary>
    public void Reload()
    {
        // Without a replay store the window shows an empty list instead of failing.
        entries = UIManager.Instance.Flow.Replays?.List() ?? new List<ReplayEntry>();
        ShowPage(page);
        FourAltars.Platform.PlatformLog.Log($"Replays listed: {entries.Count}, {entries.Count(e => !e.IsReadable)} unreadable"
            + (entries.Count > 0 ? ", newest " + Path.GetFileName(entries[0].Path) : ""));
    }

    public void ShowPage(int p)
    {
        // Rounds up: 13 entries give (13 + 5) / 6 = 3 pages. An empty list gives 0, raised to 1 so
        // that the clamp below has a valid range.
        int pages = Math.Max(1, (entries.Count + ROWS_PER_PAGE - 1) / ROWS_PER_PAGE);
        // If the only entry on the third page is deleted, 12 entries make 2 pages and page 2
        // becomes 1, the last one left.
        page = Math.Clamp(p, 0, pages - 1);
        for (int i = 0; i < ROWS_PER_PAGE; i++)
        {
            int index = page * ROWS_PER_PAGE + i;
            // Places past the end of the list get null, which empties and hides the row.
            Fill(Rows[i], index < entries.Count ? entries[index] : null);
        }
        EmptyLbl.SetActive(entries.Count == 0);
        PageLbl.SetText(entries.Count == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "{0} / {1}", page + 1, pages));
        PrevBtn.SetActive(page > 0);
        NextBtn.SetActive(page < pages - 1);
    }

    /// <summary>
    /// Builds one row from scratch, or hides it when there is no entry. Rows are reused across
    /// pages, so the old children must go first, or their texts and buttons would pile up under the
    /// new ones.
    /// </summary>
    private void Fill(UISprite row, ReplayEntry? entry)
    {
        foreach (UINode child in row.Children.ToList())
        {
            row.Remove(child);
        }
        row.SetActive(entry != null);
        if (entry == null)
        {
            return;
        }
        // For a row 1152 wide, textLeft is -556 and textWidth 611, so the texts end at 55, which
        // is 16 short of the result column's left edge at 71.
        float w = row.Width;
        float textLeft = -w / 2 + 20;
        // The texts stop short of the result column (150 wide, centred 430 from the right edge).
        float textWidth = w - 20 - 505 - 16;
        UILabel title = row.Add(UITheme.Label("TitleLbl", 22, UITheme.Gold));
        title.Width = textWidth;
        title.Align = TextAlign.Left;
        // The position is the label's centre, so half the width is added to make the left-aligned
        // text start at textLeft.
        title.At(textLeft + textWidth / 2, 18);
        UILabel detail = row.Add(new UITextBlock("DetailLbl", 17, textWidth, UITheme.TextDim) { MaxLines = 2, Shadow = false, Align = TextAlign.Left });
        detail.Height = 40;
        detail.At(textLeft + textWidth / 2, -16);
        string when = ReplayRowTexts.When(entry.StartedUtc);
        // Without a parsed replay only the time and the problem are shown; Watch and Keep are
        // added in the other branch alone.
        if (entry.Replay is not Battle.Replay.BattleReplay r)
        {
            title.SetText(Localization.Get("Unreadable replay") + "  ·  " + when);
            title.Color = UITheme.Danger;
            detail.SetText(entry.Problem ?? "");
        }
        else
        {
            // Empty parts are left out, so a replay without a level text does not begin with a
            // separator.
            title.SetText(string.Join("  ·  ", new[] { ReplayRowTexts.Level(r), when }.Where(s => s.Length > 0)));
            string parent = ReplayRowTexts.Parent(r);
            detail.SetText(ReplayRowTexts.Camps(r));
            if (parent.Length > 0)
            {
                // The camps of a battle of four fill two lines: a taken-over battle gives them one, its parent the other.
                ((UITextBlock)detail).MaxLines = 1;
                detail.Height = 20;
                detail.At(textLeft + textWidth / 2, -6);
                UILabel from = row.Add(UITheme.Label("ParentLbl", 17, UITheme.Gold));
                from.Width = textWidth;
                from.Align = TextAlign.Left;
                from.Shadow = false;
                from.At(textLeft + textWidth / 2, -27);
                from.SetText(parent);
            }
            UILabel result = row.Add(UITheme.Label("ResultLbl", 20));
            result.Width = 150;
            result.At(w / 2 - 430, 14);
            result.SetText(ReplayRowTexts.Result(r));
            UILabel facts = row.Add(UITheme.Label("LengthLbl", 17, UITheme.TextDim));
            facts.Width = 150;
            facts.At(w / 2 - 430, -16);
            facts.SetText(ReplayRowTexts.Length(r.TickCount) + "  ·  " + ReplayRowTexts.Skill(r.Skill));
            UIButton watch = row.Add(UITheme.Button("WatchBtn", 100, 50, "Watch", fontSize: 20));
            watch.At(w / 2 - 290, 0);
            // The handlers hold the path, not a row or list index, so they still name the same
            // file after the list or page changes.
            string path = entry.Path;
            watch.OnClicked = () => UIManager.Instance.Flow.WatchReplay(path);
            UIButton keep = row.Add(UITheme.Button("KeepBtn", 100, 50, entry.Kept ? "Kept" : "Keep", primary: false, fontSize: 20));
            keep.At(w / 2 - 175, 0);
            if (entry.Kept)
            {
                keep.Color = UITheme.Accent;
                keep.GradientBottom = UITheme.AccentBottom;
            }
            // The click asks for the opposite of the state shown here; the reload that follows
            // builds a new button with the new state.
            bool kept = entry.Kept;
            keep.OnClicked = () => SetKept(path, !kept);
        }
        // Stands outside both branches, so unreadable entries can be deleted too.
        UIButton delete = row.Add(UITheme.Button("DeleteBtn", 100, 50, "Delete", primary: false, fontSize: 20));
        delete.Color = UITheme.Danger;
        delete.GradientBottom = UITheme.DangerBottom;
        delete.At(w / 2 - 50 - 10, 0);
        string file = entry.Path;
        delete.OnClicked = () => UIManager.Instance.ShowConfirmationWnd("Delete this replay?", "Delete", "Keep it", () => DeleteFile(file), null);
    }

    private void SetKept(string path, bool kept)
    {
        Guard(() => UIManager.Instance.Flow.Replays?.SetKept(path, kept));
        // Reloads after a failure as well, so the row shows what the listing reports and not what
        // was asked for.
        Reload();
    }

    private void DeleteFile(string path)
    {
        Guard(() => UIManager.Instance.Flow.Replays?.Delete(path));
        Reload();
    }

    /// <summary>
    /// Runs a file change and turns an I/O or access error into a log line and a warning to the
    /// player. Any other exception passes through, and the caller's Reload is then skipped.
    /// </summary>
    private static void Guard(Action change)
    {
        try
        {
            change();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FourAltars.Platform.PlatformLog.LogError("The replay cannot be changed: " + e.Message);
            UIManager.Instance.ShowWarning(Localization.Get("The replay cannot be changed"));
        }
    }

    public void OnEscape() => UIManager.Instance.DestroyOnTopWindow();
}
