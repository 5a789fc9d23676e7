using FourAltars.Battle;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Input;

namespace FourAltars.UI;

/// <summary>The HUD's selection panel along the bottom edge: one card per selected formation, in the order picked.</summary>
public sealed class SelectionPanel : UINode
{
    public const int PER_ROW = 6;
    public const int ROWS = 3;
    public const float STEP_X = SelectionCardCtrl.WIDTH + 4;
    public const float STEP_Y = SelectionCardCtrl.HEIGHT + 4;
    /// <summary>More squads than one row of full cards: compact cards, two rows of them at most.</summary>
    public const int COMPACT_PER_ROW = 13;
    public const int COMPACT_ROWS = 2;
    public const float COMPACT_STEP_X = SelectionCardCtrl.COMPACT_WIDTH + 3;
    public const float COMPACT_STEP_Y = SelectionCardCtrl.COMPACT_HEIGHT + 3;
    public const int CARD_SLOTS = COMPACT_PER_ROW * COMPACT_ROWS;

    public readonly List<SelectionCardCtrl> Cards = new();
    private int shownVersion = -1;

    public SelectionPanel()
        : base("SelectionPanel", PER_ROW * STEP_X, ROWS * STEP_Y)
    {
        for (int i = 0; i < CARD_SLOTS; i++)
        {
            var card = Add(new SelectionCardCtrl(i));
            card.ActiveSelf = false;
            Cards.Add(card);
        }
    }

    /// <summary>Per frame: cards follow the selection; a selection larger than the slots shows its first ones.</summary>
    public void FrameUpdate()
    {
        BattleSelection sel = BattleSelection.Instance;
        if (sel.Version != shownVersion)
        {
            shownVersion = sel.Version;
            Layout(sel.Members);
        }
        foreach (SelectionCardCtrl card in Cards)
        {
            if (card.ActiveSelf)
            {
                card.Refresh();
            }
        }
    }

    private void Layout(IReadOnlyList<Formation> members)
    {
        int n = Math.Min(members.Count, CARD_SLOTS);
        // One row of full cards, else compact ones: a large selection must not cover the field it commands.
        bool compact = n > PER_ROW;
        int perRow = compact ? COMPACT_PER_ROW : PER_ROW;
        float stepX = compact ? COMPACT_STEP_X : STEP_X;
        float stepY = compact ? COMPACT_STEP_Y : STEP_Y;
        // The first row stands on the panel's bottom edge, the others above it.
        float firstRowY = -ROWS * STEP_Y / 2f + stepY / 2f;
        for (int i = 0; i < Cards.Count; i++)
        {
            SelectionCardCtrl card = Cards[i];
            if (i >= n)
            {
                card.ActiveSelf = false;
                card.BindingForm = null;
                continue;
            }
            int row = i / perRow;
            int inRow = Math.Min(perRow, n - row * perRow);
            int col = i % perRow;
            card.SetCompact(compact);
            card.X = (col - (inRow - 1) / 2f) * stepX;
            card.Y = firstRowY + row * stepY;
            card.ActiveSelf = true;
            card.Bind(members[i]);
        }
    }
}
