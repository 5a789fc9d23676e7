/*
 * Runs battles played by the AI on all sides and compares two independent tallies of them.
 * CountingPresentation is installed as the current presentation and counts events as the battle
 * raises them, while BattleStatistics is read by calling Observe once before the first tick and
 * once after each. Living troops and held altars are compared at sample ticks during the run, and
 * the shot and loss totals at its end. The battle and the presentation are reached through shared
 * statics, so both are put back even when an assertion fails.
 */
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;

namespace FourAltars.Tests.Replays;

/// <summary>
/// A battle's statistics, read after every tick, agree with what the battle tells its presentation
/// as it happens: every shot it fires and every troop it takes out of the field with no life left,
/// per camp; troops alive and altars held are those of the battle at each sample.
/// </summary>
public sealed class BattleStatisticsTests
{
    /// <summary>Counts, per camp, the bullets the battle fires and the troops it takes out with no life left.</summary>
    private sealed class CountingPresentation : IWarPresentation
    {
        public readonly Dictionary<int, int> Shots = new();
        public readonly Dictionary<int, int> Destroyed = new();

        public void OnBulletFire(Bullet bullet)
        {
            // A bullet knows its player and not its camp, so the camp is looked up; players of one
            // camp add to the same count.
            int camp = TickManager.Instance.playerMrg!.GetPlayerInfosByPlayerId(bullet.playerId)!.CampId;
            Shots[camp] = Shots.GetValueOrDefault(camp) + 1;
        }

        public void OnTroopReleased(Troop troop)
        {
            // Troops can also be released with life left, and those are not losses.
            if (troop.Live == 0)
            {
                Destroyed[troop.CampId] = Destroyed.GetValueOrDefault(troop.CampId) + 1;
            }
        }

        public void OnTroopSentIntoWar(Troop troop)
        {
        }

        public void OnTroopStand(Troop troop)
        {
        }

        public void OnTroopRun(Troop troop, FourAltars.Foundation.WarPos dir)
        {
        }

        public void OnTroopAttack(Troop troop, WarVector3 targetPos)
        {
        }

        public void OnTroopKnocked(Troop troop)
        {
        }

        public void OnTroopUpdate_PerFrame(Troop troop, bool isFormationSelected)
        {
        }

        public IFormationFlagCtrl? CreateFlag(Formation formation, bool isLocalPlayer) => null;

        public void OnBulletFly(Bullet bullet)
        {
        }

        public void OnBulletHit(Bullet bullet)
        {
        }
    }

    [Theory]
    [InlineData(3, 1, 900)]
    [InlineData(5, 4, 1200)]
    [InlineData(-1, 17, 1500)]
    public void Shots_and_troops_destroyed_per_camp_are_those_the_battle_announces(int level, int seed, int ticks)
    {
        using IDisposable own = OwnBattle.Begin();
        // A negative level in the test data asks for the largest level with four camps, found when
        // the test runs.
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = level < 0 ? BattleCatalogues.FindLargestFourCampLevel() : level,
            SeedIndex = seed,
            AllSidesByAI = true,
        });
        var told = new CountingPresentation();
        // Set before the first tick, so every shot fired by RunTick reaches the counter.
        WarPresentation.Current = told;
        var stats = new BattleStatistics();
        try
        {
            // This reading before any tick gives the sample at tick 0 that the check of
            // SampleTicks expects.
            stats.Observe();
            // Stops at the tick limit or as soon as RunTick returns false, so a battle that ends
            // early is still checked.
            while (battle.CurTick < ticks && battle.RunTick())
            {
                stats.Observe();
                // The statistics are compared only on multiples of EVERY, the ticks at which
                // samples are taken.
                if (battle.CurTick % BattleStatistics.EVERY == 0)
                {
                    for (int c = 0; c < stats.Camps.Count; c++)
                    {
                        int camp = stats.Camps[c];
                        CampStatistics s = stats.Current[c];
                        // Recounts the living from the battle's own lists: formations of this camp
                        // that have not ended, then each troop in their subformations that is not
                        // dead.
                        int alive = FormationManager.Instance.FormationsList!.ToArray().Where(f => !f.IsEnd && f.CampId == camp)
                            .Sum(f => f.SubFormations.Sum(sub => sub.troopList.ToArray().Count(t => !t.IsDead)));
                        int held = Enumerable.Range(0, AltarManager.Instance.TotalAltars)
                            .Count(i => AltarManager.Instance.GetAltarByIndex(i).CampId == camp);
                        Assert.True((alive, held) == (s.TroopsAlive, s.AltarsHeld), $"camp {camp} at tick {battle.CurTick}: {s}");
                    }
                }
            }
        }
        finally
        {
            // Runs on failure too, so later tests don't report to this counter.
            WarPresentation.Reset();
            battle.End();
        }
        // The last sample lies at the last multiple of EVERY, and the remainder makes up the ticks
        // since then.
        Assert.Equal(stats.LastTick, stats.SampleTicks[^1] + stats.LastTick % BattleStatistics.EVERY);
        // Sample i must be at tick i * EVERY, which rules out gaps and duplicates.
        Assert.Equal(Enumerable.Range(0, stats.SampleTicks.Count).Select(i => i * BattleStatistics.EVERY), stats.SampleTicks);
        for (int c = 0; c < stats.Camps.Count; c++)
        {
            int camp = stats.Camps[c];
            CampStatistics s = stats.Current[c];
            // A camp that never fired or lost a troop has no dictionary entry and counts as zero.
            Assert.True((told.Shots.GetValueOrDefault(camp), told.Destroyed.GetValueOrDefault(camp)) == (s.ShotsFired, s.TroopsLost),
                $"camp {camp}: the battle fired {told.Shots.GetValueOrDefault(camp)} shots and destroyed {told.Destroyed.GetValueOrDefault(camp)} troops, the statistics say {s}");
        }
        // A battle where little happened would prove nothing.
        Assert.True(told.Shots.Values.Sum() > 100 && told.Destroyed.Values.Sum() > 20, $"{told.Shots.Values.Sum()} shots, {told.Destroyed.Values.Sum()} troops destroyed");
        // Makes sure that whole squads were lost too, so that count is exercised as well.
        Assert.Contains(stats.Current, s => s.SquadsLost > 0);
        Assert.All(stats.Current, s => Assert.True(s.FightingPower >= 0));
    }
}
