using FourAltars.Battle.Altars;
using FourAltars.Foundation;

namespace FourAltars.Battle.Players;

/// <summary>
/// What one player achieved in a battle, for the result window: the most altars it carried at
/// once, the longest it kept one altar, the squads it lost and the enemy squads destroyed. It only
/// reads the battle (after each tick and when a formation is dismissed) and changes nothing in it.
/// </summary>
public sealed class BattleRecord
{
    public readonly int PlayerId;
    public int MostAltarsHeld;
    public int LongestHoldTicks;
    public int SquadsLost;
    public int EnemySquadsDestroyed;

    private readonly ClientEventCallback onDismissed;
    private int[] holdSince = [];
    private int lastTick;
    private bool listening;

    public BattleRecord(int playerId)
    {
        PlayerId = playerId;
        onDismissed = OnFormationDismissed;
    }

    public int LongestHoldSeconds => (int)(LongestHoldTicks * TickManager.DEFAULT_TICK_INTERVAL);

    /// <summary>Starts listening for lost squads.</summary>
    public void Start()
    {
        if (!listening)
        {
            ClientEventManager.Instance.Register(ClientEvent.CE_FORMATION_DISMISSED, onDismissed);
            listening = true;
        }
    }

    public void Stop()
    {
        if (listening)
        {
            ClientEventManager.Instance.Unregister(ClientEvent.CE_FORMATION_DISMISSED, onDismissed);
            listening = false;
        }
    }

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
    }

    private void OnFormationDismissed(object? arg)
    {
        if (arg is not Formation f || !f.WasDestroyed)
        {
            return;
        }
        if (f.PlayerId == PlayerId)
        {
            SquadsLost++;
        }
        else
        {
            EnemySquadsDestroyed++;
        }
    }
}
