using FourAltars.Battle;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Input;

namespace FourAltars.UI;

/// <summary>The HUD's selection panel along the bottom edge: one card per selected formation, in the order picked.</summary>
public sealed class SelectionPanel : UINode
{
    public const int PER_ROW = 6;
    public const int ROWS = 3;
    public const int CARD_SLOTS = PER_ROW * ROWS;
    public const float STEP_X = SelectionCardCtrl.WIDTH + 4;
    public const float STEP_Y = SelectionCardCtrl.HEIGHT + 4;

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
        for (int i = 0; i < Cards.Count; i++)
        {
            SelectionCardCtrl card = Cards[i];
            if (i >= n)
            {
                card.ActiveSelf = false;
                card.BindingForm = null;
                continue;
            }
            int row = i / PER_ROW;
            int inRow = Math.Min(PER_ROW, n - row * PER_ROW);
            int col = i % PER_ROW;
            card.X = (col - (inRow - 1) / 2f) * STEP_X;
            // The first row stands on the panel's bottom edge, the others above it.
            card.Y = (row - (ROWS - 1) / 2f) * STEP_Y;
            card.ActiveSelf = true;
            card.Bind(members[i]);
        }
    }
}
