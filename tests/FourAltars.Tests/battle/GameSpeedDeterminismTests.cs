using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Platform;
using static FourAltars.Battle.FormationManager;

namespace FourAltars.Tests.Battle;

/// <summary>
/// Pause and game speed decide only when ticks come: the same orders at the same ticks give the same state
/// after every tick at 0.5x, 1x, 2x and 3x, with the speed changed on the way, and with pauses anywhere,
/// orders given while paused included (they go into the first tick after resuming).
/// </summary>
public class GameSpeedDeterminismTests
{
    private const int TICKS = 450;
    private const int SEED = 5;
    private const int LEVEL = 1;

    /// <summary>After these ticks the player sends every own formation to one altar (a different one each time).</summary>
    private static readonly int[] OrderTicks = { 12, 90, 200, 333 };

    private sealed record Run(List<ulong> Hashes, List<(int Tick, int Count)> OwnOrdersFiled);

    private static HeadlessBattle Start()
    {
        Ordered.Clear();
        OwnBattle.LoadRepositoryCatalogues();
        return HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = LEVEL, SeedIndex = SEED, AllSidesByAI = false, StopAtResult = false });
    }

    // The formations ordered so far: one may fall and be removed before the log is read at the end.
    private static readonly HashSet<int> Ordered = new();

    private static void GiveOrders(int round)
    {
        var altars = AltarManager.Instance.altarsList;
        var target = altars[round % altars.Count].CenterPos;
        var forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            if (forms[i].PlayerId == PlayerManager.MyId && forms[i].CurStrength > 0)
            {
                Ordered.Add(forms[i].Id);
                FormationManager.Instance.RegisterFormAction(new FormAction(forms[i].Id, FormActionType.MOVE, target.Row * 1000 + target.Col));
            }
        }
    }

    private static List<(int, int)> OwnOrdersFiled()
    {
        var filed = new List<(int, int)>();
        TickActionLog log = TickManager.Instance.tickActionsDict!;
        for (int t = 1; t <= log.TickCount; t++)
        {
            int own = 0;
            foreach (var a in log.GetTickActions(t))
            {
                if (Ordered.Contains(a.SourceId) && a.ActionType == FormActionType.MOVE)
                {
                    own++;
                }
            }
            if (own > 0)
            {
                filed.Add((t, own));
            }
        }
        return filed;
    }

    /// <summary>The reference: tick by tick at the headless runner's fixed frames, orders given between ticks.</summary>
    private static Run Reference()
    {
        HeadlessBattle battle = Start();
        try
        {
            var hashes = new List<ulong>();
            int round = 0;
            while (battle.CurTick < TICKS && battle.RunTick())
            {
                hashes.Add(battle.ComputeStateHash());
                if (Array.IndexOf(OrderTicks, battle.CurTick) >= 0)
                {
                    GiveOrders(round++);
                }
            }
            return new Run(hashes, OwnOrdersFiled());
        }
        finally
        {
            battle.End();
        }
    }

    /// <summary>
    /// Driven like a window: display frames of real time through the driver. At a tick in
    /// <paramref name="pauseAfter"/> the player pauses; while paused a few display frames pass (nothing
    /// may advance), the orders due at that tick are given, the speed may change, then the game resumes.
    /// </summary>
    private static Run Driven(Func<float> displayFrames, Func<int, int> speedAtTick, int[] pauseAfter)
    {
        HeadlessBattle battle = Start();
        try
        {
            BattleFrameDriver driver = battle.Driver;
            TickManager tm = TickManager.Instance;
            var hashes = new List<ulong>();
            int round = 0;
            bool ordersDueWhilePaused = false;
            driver.AfterTaskPass = () =>
            {
                int t = tm.CurTick;
                if (t == 0 || tm.IsCurTickProcessing || t <= hashes.Count)
                {
                    return;
                }
                hashes.Add(battle.ComputeStateHash());
                bool due = Array.IndexOf(OrderTicks, t) >= 0;
                if (Array.IndexOf(pauseAfter, t) >= 0)
                {
                    driver.SetPaused(true);
                    ordersDueWhilePaused = due;
                }
                else if (due)
                {
                    GiveOrders(round++);
                }
                driver.SetSpeedIndex(speedAtTick(t));
            };
            for (int frames = 0; hashes.Count < TICKS; frames++)
            {
                Assert.True(frames < 200_000, $"the driven battle stalled at tick {tm.CurTick}");
                if (driver.IsPaused)
                {
                    int tick = tm.CurTick;
                    long ran = driver.FramesRun;
                    for (int i = 0; i < 5; i++)
                    {
                        Assert.Equal(0, driver.Advance(displayFrames()));
                    }
                    Assert.Equal(tick, tm.CurTick);
                    Assert.Equal(ran, driver.FramesRun);
                    if (ordersDueWhilePaused)
                    {
                        GiveOrders(round++);
                        ordersDueWhilePaused = false;
                    }
                    driver.SetPaused(false);
                }
                driver.Advance(displayFrames());
            }
            return new Run(hashes.GetRange(0, TICKS), OwnOrdersFiled());
        }
        finally
        {
            battle.End();
        }
    }

    private static void AssertSame(Run expected, Run actual, string name)
    {
        Assert.Equal(TICKS, actual.Hashes.Count);
        int parted = expected.Hashes.Zip(actual.Hashes).Select((p, i) => p.First == p.Second ? -1 : i).FirstOrDefault(i => i >= 0, -1);
        Assert.True(parted < 0, $"{name} parts from the reference at tick {parted + 1}");
        Assert.Equal(expected.OwnOrdersFiled.Where(o => o.Tick <= TICKS), actual.OwnOrdersFiled.Where(o => o.Tick <= TICKS));
    }

    public static TheoryData<string> Cases => new() { "0.5x", "1x", "2x", "3x", "speed changes and pauses at 30 fps", "speed changes and pauses, irregular frames" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_same_orders_at_the_same_ticks_give_the_same_hashes_at_every_speed_and_with_pauses(string name)
    {
        using IDisposable own = OwnBattle.Begin();
        Run reference = Reference();
        // The orders were filed in the tick after each order tick, and they changed the battle's course.
        Assert.Equal(OrderTicks.Select(t => t + 1), reference.OwnOrdersFiled.Select(o => o.Tick).Distinct());

        var random = new Random(11);
        Run run = name switch
        {
            "0.5x" => Driven(() => 1f / 60f, _ => 0, []),
            "1x" => Driven(() => 1f / 60f, _ => 1, []),
            "2x" => Driven(() => 1f / 60f, _ => 2, []),
            "3x" => Driven(() => 1f / 60f, _ => 3, []),
            "speed changes and pauses at 30 fps" => Driven(() => 1f / 30f, t => t / 37 % 4, [1, 12, 13, 57, 200, 201, 449]),
            _ => Driven(() => random.Next(30) == 0 ? 0.25f : 1f / (20 + random.Next(221)), t => 3 - t / 23 % 4, [12, 90, 91, 92, 150, 333, 400]),
        };
        AssertSame(reference, run, name);
    }

    [Fact]
    public void Paused_the_driver_runs_no_frames_and_each_speed_brings_its_share_of_battle_time()
    {
        using IDisposable own = OwnBattle.Begin();
        HeadlessBattle battle = Start();
        try
        {
            BattleFrameDriver driver = battle.Driver;
            var speeds = new List<(float, int)>();
            for (int s = 0; s < BattleFrameDriver.SPEEDS.Length; s++)
            {
                driver.SetSpeedIndex(s);
                int before = battle.CurTick;
                // Ten seconds of display frames at 60 a second.
                for (int i = 0; i < 600; i++)
                {
                    driver.Advance(1f / 60f);
                }
                speeds.Add((driver.Speed, battle.CurTick - before));
                driver.SetPaused(true);
                int held = battle.CurTick;
                for (int i = 0; i < 60; i++)
                {
                    driver.Advance(1f / 60f);
                }
                Assert.Equal(held, battle.CurTick);
                driver.SetPaused(false);
            }
            // 5 ticks a battle second: 25, 50, 100 and 150 ticks in ten seconds, give or take the one in progress.
            foreach (var (speed, ticks) in speeds)
            {
                Assert.InRange(ticks, 50 * speed - 1, 50 * speed + 1);
            }
        }
        finally
        {
            battle.End();
        }
    }
}
