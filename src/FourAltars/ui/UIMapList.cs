/*
 * Lays out one card per playable level, with the player's trophies and the computer's skill above
 * them. Build creates the widgets once, sized by LevelCount, and OnShow refreshes the trophies,
 * cards and skill buttons each time the window is shown. A skill button stores its level in
 * GameUser and then lights the buttons from the stored value, so no copy of the choice is kept
 * here.
 */
using System.Globalization;
using FourAltars.Battle.AI;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>The levels of story 1 as a grid of map cards; picking an unlocked one makes it the level of the next battle.</summary>
public sealed class UIMapList : UIBehaviour, IEscapeHandler
{
    public const int COLUMNS = 4;
    public const float PANEL_WIDTH = 1180f;
    public const float PANEL_HEIGHT = 660f;

    public UISlider TrophySlider = null!;
    public UILabel TrophyLbl = null!;
    public readonly List<MapIconCtrl> MapIcons = new();
    /// <summary>The computer's skill buttons, easy, normal and hard; the chosen one is lit.</summary>
    public readonly UIButton[] SkillBtns = new UIButton[3];

    public UIMapList()
        : base(UITemplates.MAP_LIST)
    {
    }

    /// <summary>One entry per level the trophy table and story 1 both have.</summary>
    public static int LevelCount
    {
        get
        {
            // The shorter of the two tables sets the count, so a card's level exists in both.
            // Without the story the count is 0 and the grid stays empty.
            int levels = WarUtils.LEVEL_REFS_TROPHIES.Length;
            return StoryManager.Instance.storiesDataDict.TryGetValue(WarUtils.DEFAULT_STORY_ID, out StoryData? story)
                ? Math.Min(levels, story.CampaignsRefsLevels.Length)
                : 0;
        }
    }

    protected override void Build(UINode root)
    {
        UISprite panel = UIWindowFrame.Build(root, "Panel", PANEL_WIDTH, PANEL_HEIGHT, "Maps", out _);

        var trophyRow = panel.Add(new UINode("TrophyRow", 560, 40));
        trophyRow.At(-270, -UIWindowFrame.TITLE_HEIGHT - 34, UIAnchor.Top);
        UILabel caption = trophyRow.Add(UITheme.Label("TrophyCaptionLbl", 22, UITheme.TextDim, "Trophies"));
        caption.Width = 140;
        caption.Align = TextAlign.Right;
        caption.At(-210, 0);
        TrophySlider = trophyRow.Add(new UISlider("TrophySlider", 380, 28));
        TrophySlider.At(70, 0);
        TrophyLbl = TrophySlider.Add(UITheme.Label("TrophyLbl", 20));

        var grid = panel.Add(new UINode("Grid", PANEL_WIDTH - 40, 2 * MapIconCtrl.CARD_HEIGHT + 40));
        grid.At(0, -72);
        int count = LevelCount;
        float stepX = MapIconCtrl.CARD_WIDTH + 20;
        float stepY = MapIconCtrl.CARD_HEIGHT + 24;
        // Division rounded up: 8 levels make (8 + 3) / 4 = 2 rows, and 5 also make 2.
        int rows = (count + COLUMNS - 1) / COLUMNS;
        for (int i = 0; i < count; i++)
        {
            int col = i % COLUMNS;
            int row = i / COLUMNS;
            // A last row that is not full is centred by its own number of cards: with 6 levels it
            // holds 2, at -0.5 and +0.5 steps from the middle.
            int inRow = Math.Min(COLUMNS, count - row * COLUMNS);
            var icon = grid.Add(new MapIconCtrl(this, (i + 1).ToString(CultureInfo.InvariantCulture)));
            // Row 0 is the top one: with two rows it lies half a step above the grid's middle and
            // row 1 half a step below.
            icon.At((col - (inRow - 1) / 2f) * stepX, ((rows - 1) / 2f - row) * stepY);
            MapIcons.Add(icon);
        }

        // Beside the trophies, above the cards: the computer's skill for the battles to come.
        var skillRow = panel.Add(new UINode("SkillRow", 520, 40));
        skillRow.At(300, -UIWindowFrame.TITLE_HEIGHT - 34, UIAnchor.Top);
        UILabel skillCaption = skillRow.Add(UITheme.Label("SkillCaptionLbl", 22, UITheme.TextDim, "Opponent"));
        skillCaption.Width = 120;
        skillCaption.Align = TextAlign.Right;
        skillCaption.At(-200, 0);
        string[] names = { "Easy", "Normal", "Hard" };
        for (int i = 0; i < SkillBtns.Length; i++)
        {
            // The index is cast to the skill, so the names must stay in the enum's order. Being
            // declared inside the loop, level is separate for each button's click handler.
            var level = (ComputerSkillLevel)i;
            UIButton b = skillRow.Add(UITheme.Button("Skill" + names[i] + "Btn", 110, 40, names[i], primary: false, fontSize: 20f));
            // Centres at -75, 43 and 161 leave 8 between the 110-wide buttons.
            b.At(-75 + i * 118, 0);
            b.OnClicked = () =>
            {
                // Stored first, because RefreshSkill reads the choice back from GameUser.
                GameUser.SetComputerSkill(level);
                RefreshSkill();
            };
            SkillBtns[i] = b;
        }
    }

    /// <summary>Lights the button of the chosen skill.</summary>
    private void RefreshSkill()
    {
        int chosen = (int)GameUser.GetComputerSkill();
        for (int i = 0; i < SkillBtns.Length; i++)
        {
            bool on = i == chosen;
            SettingsLayout.Highlight(SkillBtns[i], on);
        }
    }

    protected override void OnShow()
    {
        TrophyProgress.Show(TrophySlider, TrophyLbl, UGCInfos.Instance.TotalTrophies);
        foreach (MapIconCtrl icon in MapIcons)
        {
            icon.Refresh();
        }
        RefreshSkill();
    }

    public void OnEscape() => UIManager.Instance.DestroyOnTopWindow();
}
