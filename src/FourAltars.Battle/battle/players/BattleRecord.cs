using FourAltars.Battle.Altars;
using FourAltars.Foundation;

namespace FourAltars.Battle.Players;

/// <summary>
/// What one player achieved in a battle, for the result window: the most altars it carried at
/// once, the longest it kept one altar, the squads it lost and the enemy squads destroyed. It only
/// reads the battle, once after each tick, and changes nothing in it.
/// </summary>
public sealed class BattleRecord
{
    public readonly int PlayerId;
    public int MostAltarsHeld;
    public int LongestHoldTicks;
    public int SquadsLost;
    public int EnemySquadsDestroyed;

    private int[] holdSince = [];
    private int lastTick;
    // The squads seen in the field at the last look; one that has ended since was lost or split.
    private readonly List<Formation> fielded = new();

    public BattleRecord(int playerId)
    {
        PlayerId = playerId;
    }

    public int LongestHoldSeconds => (int)(LongestHoldTicks * TickManager.DEFAULT_TICK_INTERVAL);

    /// <summary>Reads the altars once per finished tick; called every frame, it does nothing in between.</summary>
    public void Observe()
    {
        TickManager tm = TickManager.Instance;
        int tick = tm.CurTick;
        if (tick == lastTick || tm.IsCurTickProcessing)
        {
            return;
        }
        lastTick = tick;
        AltarManager altars = AltarManager.Instance;
        if (holdSince.Length != altars.TotalAltars)
        {
            holdSince = new int[altars.TotalAltars];
            Array.Fill(holdSince, -1);
        }
        int held = 0;
        for (int i = 0; i < altars.TotalAltars; i++)
        {
            if (altars.GetAltarByIndex(i).PlayerId != PlayerId)
            {
                holdSince[i] = -1;
                continue;
            }
            held++;
            if (holdSince[i] < 0)
            {
                holdSince[i] = tick;
            }
            LongestHoldTicks = Math.Max(LongestHoldTicks, tick - holdSince[i] + 1);
        }
        MostAltarsHeld = Math.Max(MostAltarsHeld, held);
        CountLosses();
    }

    private void CountLosses()
    {
        for (int i = fielded.Count - 1; i >= 0; i--)
        {
            Formation f = fielded[i];
            if (!f.IsEnd)
            {
                continue;
            }
            if (f.WasDestroyed)
            {
                if (f.PlayerId == PlayerId)
                {
                    SquadsLost++;
                }
                else
                {
                    EnemySquadsDestroyed++;
                }
            }
            fielded[i] = fielded[^1];
            fielded.RemoveAt(fielded.Count - 1);
        }
        MFList<Formation> forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            if (!forms[i].IsEnd && !fielded.Contains(forms[i]))
            {
                fielded.Add(forms[i]);
            }
        }
    }
}
