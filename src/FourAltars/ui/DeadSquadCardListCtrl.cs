/*
 * Fills a fixed column of cards with the local player's rebuild entries. Each FrameUpdate fetches
 * the entries again, binds the first ones to the cards in the order the player manager gives them,
 * and hides the cards left over. The cards are created once and reused, so a card stands for a
 * place in the list and not for a certain squad.
 */
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Foundation;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>The local player's lost squads waiting to be rebuilt, soonest first.</summary>
public sealed class DeadSquadCardListCtrl : UINode
{
    public const int CARD_SLOTS = 6;

    public readonly UILabel TitleObj;
    public readonly UINode transRefs;
    public readonly MFList<StoryRole.RebuildFormInfos> rebuildInfosList = new(9);
    public readonly List<DeadSquadCardCtrl> Cards = new();

    public DeadSquadCardListCtrl()
        : base("DeadSquadCardList", 180, 560)
    {
        TitleObj = Add(UITheme.Label("TitleObj", 22, UITheme.TextDim, "Rebuilding"));
        TitleObj.At(0, 260);
        transRefs = Add(new UINode("Cards", 180, 520));
        for (int i = 0; i < CARD_SLOTS; i++)
        {
            var card = transRefs.Add(new DeadSquadCardCtrl(i));
            // A step of 84 leaves 8 between cards 76 high; the six centres run from 200 down to
            // -220.
            card.At(0, 200 - i * 84);
            card.ActiveSelf = false;
            Cards.Add(card);
        }
    }

    public void FrameUpdate()
    {
        // Cleared before the checks, so without a battle or local player the list is empty and the
        // title and cards hide.
        rebuildInfosList.Clear();
        PlayerManager? pm = WarManager.Instance?.playerManager;
        if (pm?.MyInfos != null)
        {
            pm.GetPlayerRebuildFormInfosList(pm.MyInfos, rebuildInfosList);
        }
        TitleObj.SetActive(rebuildInfosList.size > 0);
        // Entries beyond the slots are not shown: eight lost squads fill six cards.
        int k = Math.Min(rebuildInfosList.size, Cards.Count);
        for (int i = 0; i < Cards.Count; i++)
        {
            if (i < k)
            {
                // Binding comes before showing, so that OnShown paints the new entry. For a card
                // already visible, this call refreshes the clock.
                Cards[i].ResetBindingCard(rebuildInfosList[i], false);
                Cards[i].SetActive(true);
            }
            else if (Cards[i].ActiveSelf)
            {
                Cards[i].SetActive(false);
            }
        }
    }
}
