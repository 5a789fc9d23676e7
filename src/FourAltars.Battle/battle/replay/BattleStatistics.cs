using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Foundation;

namespace FourAltars.Battle.Replay;

/// <summary>
/// How a battle went, per camp: troops alive, fighting power and altars held at each
/// <see cref="EVERY"/>th tick, and the squads lost, troops of its own destroyed and shots fired so far. It
/// only reads the battle, once after each tick that has run all its steps, so the running battle and
/// its replay read from start to end give the same figures; nothing of it is saved.
/// </summary>
public sealed class BattleStatistics
{
    public const int EVERY = 5;

    /// <summary>The camps of the battle, in player order.</summary>
    public readonly List<int> Camps = new();
    /// <summary>The ticks sampled: 0, then every <see cref="EVERY"/>th.</summary>
    public readonly List<int> SampleTicks = new();
    /// <summary>Per sample, per camp in <see cref="Camps"/> order.</summary>
    public readonly List<CampStatistics[]> Samples = new();

    private readonly Dictionary<int, int> campOfPlayer = new();
    private readonly HashSet<Formation> fielded = new();
    private readonly List<Formation> ended = new();
    // Every troop seen in the field, with the incarnation it was seen in: a pooled troop put back in
    // the field is another troop.
    private readonly Dictionary<Troop, (int Incarnation, int Camp)> troops = new();
    private readonly List<Troop> gone = new();
    private HashSet<Bullet> inFlight = new();
    private HashSet<Bullet> inFlightNow = new();
    private int[] squadsLost = [];
    private int[] troopsLost = [];
    private int[] shotsFired = [];
    private CampStatistics[] current = [];
    // The running counts after every tick read, a row of squads lost, troops lost and shots fired per
    // camp: where a battle taken over from a replay picks the counting up.
    private readonly List<int> historyTicks = new();
    private readonly List<int> history = new();

    /// <summary>The last tick read (-1 before the first).</summary>
    public int LastTick { get; private set; } = -1;

    /// <summary>Per camp, as the battle stood at <see cref="LastTick"/>.</summary>
    public IReadOnlyList<CampStatistics> Current => current;

    /// <summary>Reads the tick that has just run all its steps; between two looks at the same tick, or inside one, nothing.</summary>
    public void Observe()
    {
        TickManager tm = TickManager.Instance;
        if (tm.IsCurTickProcessing || tm.CurTick == LastTick || tm.playerMrg is not PlayerManager players)
        {
            return;
        }
        if (Camps.Count == 0)
        {
            Begin(players);
        }
        LastTick = tm.CurTick;
        CountSquads();
        CountTroops();
        CountShots();
        Measure();
        historyTicks.Add(LastTick);
        for (int c = 0; c < Camps.Count; c++)
        {
            history.Add(squadsLost[c]);
            history.Add(troopsLost[c]);
            history.Add(shotsFired[c]);
        }
        if (SampleTicks.Count == 0 || LastTick % EVERY == 0)
        {
            SampleTicks.Add(LastTick);
            Samples.Add((CampStatistics[])current.Clone());
        }
    }

    /// <summary>
    /// The battle read so far goes on differently from <paramref name="tick"/> (a tick read, the battle
    /// standing at its end): what was read past it is dropped, the counts go back to what they were
    /// then, and what is in the field and in flight is taken from the battle as it stands.
    /// </summary>
    public void ContinueFrom(int tick)
    {
        int row = historyTicks.BinarySearch(tick);
        if (row < 0)
        {
            throw new InvalidOperationException($"tick {tick} was not read (read to tick {LastTick})");
        }
        int n = Camps.Count;
        for (int c = 0; c < n; c++)
        {
            squadsLost[c] = history[row * 3 * n + 3 * c];
            troopsLost[c] = history[row * 3 * n + 3 * c + 1];
            shotsFired[c] = history[row * 3 * n + 3 * c + 2];
        }
        historyTicks.RemoveRange(row + 1, historyTicks.Count - row - 1);
        history.RemoveRange((row + 1) * 3 * n, history.Count - (row + 1) * 3 * n);
        int keep = SampleTicks.FindLastIndex(t => t <= tick) + 1;
        SampleTicks.RemoveRange(keep, SampleTicks.Count - keep);
        Samples.RemoveRange(keep, Samples.Count - keep);
        LastTick = tick;
        fielded.Clear();
        troops.Clear();
        inFlight.Clear();
        CountSquads();
        CountTroops();
        MFList<Bullet>? bullets = BulletsManager.Instance.mFiredBulletsList;
        for (int i = 0; bullets != null && i < bullets.Count; i++)
        {
            if (bullets[i].fired && !bullets[i].IsEnd)
            {
                inFlight.Add(bullets[i]);
            }
        }
        Measure();
    }

    /// <summary>The index of a camp in <see cref="Camps"/>, or -1.</summary>
    public int IndexOf(int camp) => CampIndex(camp);

    private void Begin(PlayerManager players)
    {
        for (int i = 0; i < players.PlayerCount; i++)
        {
            PlayerInfos p = players.GetPlayerInfosByIndex(i);
            int c = Camps.IndexOf(p.CampId);
            if (c < 0)
            {
                c = Camps.Count;
                Camps.Add(p.CampId);
            }
            campOfPlayer[p.PlayerId] = c;
        }
        squadsLost = new int[Camps.Count];
        troopsLost = new int[Camps.Count];
        shotsFired = new int[Camps.Count];
        current = new CampStatistics[Camps.Count];
    }

    private int CampIndex(int camp)
    {
        for (int i = 0; i < Camps.Count; i++)
        {
            if (Camps[i] == camp)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A squad seen in the field that has ended since was destroyed, or merged or split away.</summary>
    private void CountSquads()
    {
        foreach (Formation f in fielded)
        {
            if (f.IsEnd)
            {
                ended.Add(f);
            }
        }
        foreach (Formation f in ended)
        {
            fielded.Remove(f);
            int c = CampIndex(f.CampId);
            if (f.WasDestroyed && c >= 0)
            {
                squadsLost[c]++;
            }
        }
        ended.Clear();
        MFList<Formation> forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            if (!forms[i].IsEnd)
            {
                fielded.Add(forms[i]);
            }
        }
    }

    /// <summary>
    /// A troop seen in the field that is now out of it with no life left was destroyed (one that fled
    /// keeps its life); one already back in the field as another troop fell the tick it left.
    /// </summary>
    private void CountTroops()
    {
        foreach (KeyValuePair<Troop, (int Incarnation, int Camp)> seen in troops)
        {
            Troop t = seen.Key;
            bool reused = t.incarnation != seen.Value.Incarnation;
            if (!reused && !t.IsDead)
            {
                continue;
            }
            if (reused || t.Live == 0)
            {
                troopsLost[seen.Value.Camp]++;
            }
            gone.Add(t);
        }
        foreach (Troop t in gone)
        {
            troops.Remove(t);
        }
        gone.Clear();
        MFList<Formation> forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            Formation f = forms[i];
            int c = f.IsEnd ? -1 : CampIndex(f.CampId);
            if (c < 0)
            {
                continue;
            }
            foreach (Formation.SubFormation sub in f.SubFormations)
            {
                for (int k = 0; k < sub.troopList.Count; k++)
                {
                    Troop t = sub.troopList[k];
                    if (!t.IsDead)
                    {
                        troops.TryAdd(t, (t.incarnation, c));
                    }
                }
            }
        }
    }

    /// <summary>A bullet in flight now that was not in flight at the last look has been shot (a bullet flies at least a tick).</summary>
    private void CountShots()
    {
        inFlightNow.Clear();
        MFList<Bullet>? bullets = BulletsManager.Instance.mFiredBulletsList;
        for (int i = 0; bullets != null && i < bullets.Count; i++)
        {
            Bullet b = bullets[i];
            if (!b.fired || b.IsEnd)
            {
                continue;
            }
            inFlightNow.Add(b);
            if (!inFlight.Contains(b) && campOfPlayer.TryGetValue(b.playerId, out int c))
            {
                shotsFired[c]++;
            }
        }
        (inFlight, inFlightNow) = (inFlightNow, inFlight);
    }

    private void Measure()
    {
        int n = Camps.Count;
        Span<int> alive = stackalloc int[n];
        Span<float> power = stackalloc float[n];
        Span<int> held = stackalloc int[n];
        MFList<Formation> forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            int c = forms[i].IsEnd ? -1 : CampIndex(forms[i].CampId);
            if (c >= 0)
            {
                alive[c] += forms[i].CurStrength;
                power[c] += forms[i].CurFPWeight;
            }
        }
        AltarManager altars = AltarManager.Instance;
        for (int i = 0; i < altars.TotalAltars; i++)
        {
            int c = CampIndex(altars.GetAltarByIndex(i).CampId);
            if (c >= 0)
            {
                held[c]++;
            }
        }
        for (int c = 0; c < n; c++)
        {
            current[c] = new CampStatistics(alive[c], power[c], held[c], squadsLost[c], troopsLost[c], shotsFired[c]);
        }
    }
}
