using FourAltars.Foundation;

namespace FourAltars.StandIn;

/// <summary>
/// The newcomer's plan, simple and the same on every level: first send one squad to each free
/// altar, nearest squad first; then defend an own altar an enemy comes near; then send up to
/// three squads at the holder of the enemy altar nearest to the army; the squads left over stay
/// where they are and fight what comes. A squad carrying an altar is never ordered away. Orders
/// are given again when they have gone stale (the target moved away, or a free altar is still free).
/// </summary>
public sealed class StandInPlan
{
    public const int ATTACKERS_PER_ALTAR = 3;
    /// <summary>An enemy this close to an own altar is a threat to it.</summary>
    public const int THREAT_CELLS = 12;
    /// <summary>An attack is ordered again when its target has moved this far from where it was ordered.</summary>
    public const int STALE_ATTACK_CELLS = 8;
    public const float STALE_ATTACK_SECONDS = 6f;
    /// <summary>A march to a free altar is ordered again when the altar is still free after this long.</summary>
    public const float STALE_MARCH_SECONDS = 20f;

    private enum JobKind
    {
        Take,
        Defend,
        Attack,
    }

    private sealed class Job
    {
        public JobKind Kind;
        public int Altar;
        public int Enemy;
        public WarPos OrderedAt;
        public float OrderedTime;
    }

    private readonly Dictionary<int, Job> jobs = new();
    private readonly List<int> scratch = new();

    /// <summary>The next command, or none when nothing needs doing; a command returned counts as given.</summary>
    public StandInCommand? Next(StandInSight sight, float now)
    {
        Forget(sight);
        return TakeFreeAltar(sight, now)
            ?? DefendAltar(sight, now)
            ?? AttackAltar(sight, now)
            ?? Refresh(sight, now);
    }

    // Jobs of squads gone, done or pointless are dropped; carriers hold.
    private void Forget(StandInSight sight)
    {
        scratch.Clear();
        foreach (var (id, job) in jobs)
        {
            if (!sight.TryGetOwn(id, out _) || Carries(sight, id))
            {
                scratch.Add(id);
                continue;
            }
            StandInSight.AltarSeen a = sight.Altars[job.Altar];
            bool done = job.Kind switch
            {
                JobKind.Take => a.HolderPlayer == sight.MyPlayerId || (a.HolderSquad >= 0 && a.HolderCamp != sight.MyCamp),
                JobKind.Attack => a.HolderSquad < 0 || a.HolderCamp == sight.MyCamp,
                _ => !sight.TryGetEnemy(job.Enemy, out StandInSight.Squad e) || WarUtils.CalSceneDistance(e.Cell, a.Cell) > THREAT_CELLS
                    || a.HolderPlayer != sight.MyPlayerId,
            };
            if (done)
            {
                scratch.Add(id);
            }
        }
        foreach (int id in scratch)
        {
            jobs.Remove(id);
        }
    }

    private StandInCommand? TakeFreeAltar(StandInSight sight, float now)
    {
        // The free altar nearest to any idle squad, with that squad.
        int bestSquad = -1, bestAltar = -1, bestDist = int.MaxValue;
        foreach (StandInSight.AltarSeen a in sight.Altars)
        {
            if (a.HolderSquad >= 0 || IsTargeted(JobKind.Take, a.Index))
            {
                continue;
            }
            foreach (StandInSight.Squad s in sight.Own)
            {
                if (!IsIdle(sight, s.Id))
                {
                    continue;
                }
                int d = WarUtils.CalSceneDistance(s.Cell, a.Cell);
                if (d < bestDist)
                {
                    (bestSquad, bestAltar, bestDist) = (s.Id, a.Index, d);
                }
            }
        }
        if (bestSquad < 0)
        {
            return null;
        }
        Give(bestSquad, JobKind.Take, bestAltar, -1, sight.Altars[bestAltar].Cell, now);
        return new StandInCommand(bestSquad, StandInCommand.TargetKind.Altar, bestAltar);
    }

    private StandInCommand? DefendAltar(StandInSight sight, float now)
    {
        foreach (StandInSight.AltarSeen a in sight.Altars)
        {
            if (a.HolderPlayer != sight.MyPlayerId || IsTargeted(JobKind.Defend, a.Index))
            {
                continue;
            }
            StandInSight.Squad? threat = Nearest(sight.Enemies, a.Cell, THREAT_CELLS);
            if (threat is not StandInSight.Squad enemy)
            {
                continue;
            }
            int squad = NearestIdle(sight, a.Cell);
            if (squad < 0)
            {
                return null;
            }
            Give(squad, JobKind.Defend, a.Index, enemy.Id, enemy.Cell, now);
            return new StandInCommand(squad, StandInCommand.TargetKind.Enemy, enemy.Id);
        }
        return null;
    }

    private StandInCommand? AttackAltar(StandInSight sight, float now)
    {
        if (sight.Own.Count == 0)
        {
            return null;
        }
        WarPos centre = Centre(sight.Own);
        int best = -1, bestDist = int.MaxValue;
        foreach (StandInSight.AltarSeen a in sight.Altars)
        {
            if (a.HolderSquad < 0 || a.HolderCamp == sight.MyCamp || Count(JobKind.Attack, a.Index) >= ATTACKERS_PER_ALTAR)
            {
                continue;
            }
            int d = WarUtils.CalSceneDistance(centre, a.Cell);
            if (d < bestDist)
            {
                (best, bestDist) = (a.Index, d);
            }
        }
        if (best < 0)
        {
            return null;
        }
        StandInSight.AltarSeen target = sight.Altars[best];
        int squad = NearestIdle(sight, target.Cell);
        if (squad < 0)
        {
            return null;
        }
        Give(squad, JobKind.Attack, best, target.HolderSquad, target.Cell, now);
        return new StandInCommand(squad, StandInCommand.TargetKind.Enemy, target.HolderSquad);
    }

    private StandInCommand? Refresh(StandInSight sight, float now)
    {
        foreach (var (id, job) in jobs)
        {
            StandInSight.AltarSeen a = sight.Altars[job.Altar];
            if (job.Kind == JobKind.Attack && now - job.OrderedTime >= STALE_ATTACK_SECONDS
                && WarUtils.CalSceneDistance(job.OrderedAt, a.Cell) > STALE_ATTACK_CELLS)
            {
                job.OrderedAt = a.Cell;
                job.Enemy = a.HolderSquad;
                job.OrderedTime = now;
                return new StandInCommand(id, StandInCommand.TargetKind.Enemy, a.HolderSquad);
            }
            if (job.Kind == JobKind.Take && now - job.OrderedTime >= STALE_MARCH_SECONDS)
            {
                job.OrderedTime = now;
                return new StandInCommand(id, StandInCommand.TargetKind.Altar, job.Altar);
            }
        }
        return null;
    }

    private void Give(int squad, JobKind kind, int altar, int enemy, WarPos at, float now) =>
        jobs[squad] = new Job { Kind = kind, Altar = altar, Enemy = enemy, OrderedAt = at, OrderedTime = now };

    private bool IsIdle(StandInSight sight, int squad) => !jobs.ContainsKey(squad) && !Carries(sight, squad);

    private static bool Carries(StandInSight sight, int squad)
    {
        foreach (StandInSight.AltarSeen a in sight.Altars)
        {
            if (a.HolderSquad == squad)
            {
                return true;
            }
        }
        return false;
    }

    private bool IsTargeted(JobKind kind, int altar) => Count(kind, altar) > 0;

    private int Count(JobKind kind, int altar)
    {
        int n = 0;
        foreach (Job j in jobs.Values)
        {
            n += j.Kind == kind && j.Altar == altar ? 1 : 0;
        }
        return n;
    }

    private int NearestIdle(StandInSight sight, WarPos cell)
    {
        int best = -1, bestDist = int.MaxValue;
        foreach (StandInSight.Squad s in sight.Own)
        {
            int d = WarUtils.CalSceneDistance(s.Cell, cell);
            if (IsIdle(sight, s.Id) && d < bestDist)
            {
                (best, bestDist) = (s.Id, d);
            }
        }
        return best;
    }

    private static StandInSight.Squad? Nearest(List<StandInSight.Squad> squads, WarPos cell, int within)
    {
        StandInSight.Squad? best = null;
        int bestDist = within + 1;
        foreach (StandInSight.Squad s in squads)
        {
            int d = WarUtils.CalSceneDistance(s.Cell, cell);
            if (d < bestDist)
            {
                (best, bestDist) = (s, d);
            }
        }
        return best;
    }

    private static WarPos Centre(List<StandInSight.Squad> squads)
    {
        long r = 0, c = 0;
        foreach (StandInSight.Squad s in squads)
        {
            r += s.Cell.Row;
            c += s.Cell.Col;
        }
        return new WarPos((int)(r / squads.Count), (int)(c / squads.Count));
    }
}
