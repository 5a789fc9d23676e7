/*
 * Builds a small battle from data made in code and times a short stretch of it. Setup registers
 * troop, bullet and formation data, resets the shared managers, wires them to a new scene and two
 * players, spawns the formations and plays past the opening. TenTicks then advances that battle
 * through RunTicks, and Cleanup empties the managers. The battle lives in process-wide singletons,
 * so the order of the steps matters and two such battles cannot run side by side.
 */
using BenchmarkDotNet.Attributes;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.Bench.Battle;

/// <summary>
/// Cost and allocations of battle ticks in the steady state: eight formations of nine melee or ranged troops
/// fighting on an open 48 x 48 map, each iteration running ten ticks through the clock and the task passes.
/// </summary>
[MemoryDiagnoser]
public class BattleTickBench : IWarController
{
    private const TroopType MELEE = TroopType.M_HUMAN_FOOTMAN;
    private const TroopType RANGED = TroopType.M_SENTINEL_ELF_RANGER;

    private WarScene? scene;

    public bool IsActivedFormationAI => false;

    public void ActiveFormationAI()
    {
        // The benchmark's battles run without the computer's thinking.
    }

    /// <summary>
    /// Answers no whatever the state of the fight, and SetWarResult drops what it is given, so this
    /// controller never ends the battle during a measurement.
    /// </summary>
    public bool CheckIfHasWarResult() => false;

    public void SetWarResult(int winCampId)
    {
    }

    /// <summary>
    /// BenchmarkDotNet by default calls the benchmark once per iteration when there is an iteration
    /// setup, so each measurement starts from a newly built battle.
    /// </summary>
    [IterationSetup]
    public void Setup()
    {
        var seeds = new int[997];
        uint x = 12345;
        for (int i = 0; i < seeds.Length; i++)
        {
            // The multiplication wraps at 32 bits, and the upper half modulo 1000 gives a seed
            // from 0 to 999. The first step turns 12345 into 3554416254, whose upper half is
            // 54236, so the first seed is 236.
            x = x * 1103515245 + 12345;
            seeds[i] = (int)((x >> 16) % 1000);
        }
        MyRandom.LoadSeeds(seeds);
        MyRandom.ResetIndex(0);
        MyCoroutineManager.Reset();
        TroopsManager.Instance.Clear();
        AddTroop(MELEE, new TroopAttribute(400, 10, 0, 2, 5, 1, 0), BulletType.NORMAL_SINGLE);
        AddTroop(RANGED, new TroopAttribute(300, 10, 0, 2, 5, 8, 0), BulletType.NORMAL_SINGLE_ARRAOW);
        BulletsManager.Instance.AddBulletData(new BulletData { MType = BulletType.NORMAL_SINGLE, AType = AttackType.NORMAL_SINGLE });
        BulletsManager.Instance.AddBulletData(new BulletData { MType = BulletType.NORMAL_SINGLE_ARRAOW, AType = AttackType.NORMAL_SINGLE, HSpeed = 3 });
        FormationManager.Instance.AddFormationData(Layout());

        // 48 cells in blocks of 8 make 6 blocks a side, hence six rows of six zeros; changing the
        // size or the block means changing the grid too.
        string grid = string.Join("\n", Enumerable.Repeat("0,0,0,0,0,0", 6));
        WarMap map = WarMapSource.Parse("bench.txt", $"id=98\nsize=48,48\nblock=8,8\ncamp=0,0\ncamp=0,1\ngrid\n{grid}").Bake().Map;
        // The managers are reset before the ApplyWarDatas calls below, which tie them to this
        // battle's players; a reset after those would come on top of the new wiring.
        TickManager.Instance.Reset();
        FormationManager.Instance.Reset();
        AltarManager.Instance.Reset();
        BulletsManager.Instance.Reset();
        scene = new WarScene(map);
        scene.SetActive();
        var players = new PlayerManager();
        players.CreateNewPlayer(0, 0);
        players.CreateNewPlayer(1, 1);
        TickManager.Instance.ApplyWarDatas(this, players, new WarJudge(this));
        AltarManager.Instance.ApplyWarDatas(players);
        BulletsManager.Instance.ApplyWarDatas();

        var a = new Formation[4];
        var b = new Formation[4];
        for (int i = 0; i < 4; i++)
        {
            // Pairs alternate melee and ranged, and each formation faces one of its own kind: the
            // first coordinate runs 6, 16, 26, 36, the second is 6 for player 0 and 40 for player
            // 1.
            TroopType type = i % 2 == 0 ? MELEE : RANGED;
            a[i] = Spawn(players, 0, type, new WarPos(6 + 10 * i, 6));
            b[i] = Spawn(players, 1, type, new WarPos(6 + 10 * i, 40));
        }
        // A separate loop, so all eight formations are on the map before the first attack order is
        // given.
        for (int i = 0; i < 4; i++)
        {
            a[i].ProcessATKAction(b[i]);
            b[i].ProcessATKAction(a[i]);
        }
        // Played outside the measurement, so the orders and the first moves are not part of the
        // ten ticks timed.
        RunTicks(30);
    }

    /// <summary>
    /// The reported time is for all ten ticks, not for one. Returning the tick gives
    /// BenchmarkDotNet a result to consume.
    /// </summary>
    [Benchmark(Description = "10 ticks, 72 troops fighting")]
    public int TenTicks()
    {
        RunTicks(10);
        return TickManager.Instance.CurTick;
    }

    /// <summary>
    /// Leaves the troop table alone, as Setup clears that one itself.
    /// </summary>
    [IterationCleanup]
    public void Cleanup()
    {
        FormationManager.Instance.Clear();
        BulletsManager.Instance.Clear();
        AltarManager.Instance.Clear();
        TickManager.Instance.Clear();
        scene?.Clear();
        scene?.Unactive();
    }

    private static void RunTicks(int ticks)
    {
        TickManager tm = TickManager.Instance;
        // The target is relative to the current tick: from tick 30, ten ticks end at 40. The loop
        // counts ticks and not frames, so it ends only if the clock keeps advancing.
        int target = tm.CurTick + ticks;
        while (tm.CurTick < target)
        {
            MyCoroutineManager.Update(0.05f);
            if (tm.UpdateTimeInfos_PerFrame(0.05f))
            {
                tm.OnWarUpdate_Update();
                FormationManager.Instance.UpdateAllFormations_PerFrame();
            }
        }
    }

    /// <summary>
    /// The player must already exist and the layout must be registered, since both are looked up
    /// here. Each call makes its own role, though a player's four roles share one id; the role is
    /// made active before its formation is created.
    /// </summary>
    private static Formation Spawn(PlayerManager players, int playerId, TroopType type, WarPos pos)
    {
        var role = new StoryRole(null, new StoryData.RoleData
        {
            Id = 1000 + playerId,
            UTypeArray = [type],
            StrengthArray = [9],
            DefaultFormTypeArray = [FormationType.SQUARE_FORMATION_DEFAULT_1],
        });
        role.ActiveRoleInWar(players.GetPlayerInfosByPlayerId(playerId)!);
        FormationManager fm = FormationManager.Instance;
        return fm.CreateFormation(role, fm.GetDefaultFormationData(role, 1), [type], [9], pos, WarUtils.ORIENTATION_INDEX_RIGHT);
    }

    private static void AddTroop(TroopType type, TroopAttribute attr, BulletType bullet) =>
        TroopsManager.Instance.troopDataDict[type] = new TroopData
        {
            Name = type.ToString(),
            MType = type,
            MoveType = 1,
            CanBeKnocked = true,
            BaseAttr = attr,
            UnitFP = 1000,
            SuggestedUnitsInSub = 9,
            BType = bullet,
            BulletTargetType = 1,
        };

    /// <summary>One sub-formation of nine slots, two cells apart, in every facing and hedge variant.</summary>
    private static FormationData Layout()
    {
        var layout = new FormationData { MType = FormationType.SQUARE_FORMATION_DEFAULT_1, SupportingUnitTypeCount = 1 };
        var variants = new Dictionary<int, FormationData.SubFormationData[]>();
        for (int h = 0; h < FormationData.HEDGE_VARIANT_COUNT; h++)
        {
            var sub = new FormationData.SubFormationData { FullStrength = 9 };
            for (int o = 0; o < 4; o++)
            {
                for (int r = 0; r < 3; r++)
                {
                    for (int c = 0; c < 3; c++)
                    {
                        // Offsets 0, 2 and 4 on both axes, the same in all four facings, give the
                        // nine slots that FullStrength and the troops' strength of nine fill.
                        sub.FPosInfos[o].Add(new WarPos(2 * r, 2 * c));
                    }
                }
            }
            // Splits h into two hedge values, like the digits of a number in base MAX_HEDGE + 1: h
            // = 0 gives (0, 0), and h = MAX_HEDGE + 1 gives (1, 0).
            variants[FormationData.GetHedgeID(h / (FormationData.MAX_HEDGE + 1), h % (FormationData.MAX_HEDGE + 1))] = [sub];
        }
        layout.HedgedSubDataRefsUnitTypeIndexDict[0] = variants;
        return layout;
    }
}
