using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.Tests.Battle;

/// <summary>
/// A small headless battle built in code: a few troop and bullet types, one-sub-formation layouts, a map from
/// map source text and players whose roles are placed by hand. Ticks run through the real clock and task passes.
/// </summary>
internal sealed class BattleFixture : IDisposable, IWarController
{
    // Troop types of the fixture; the enum values are only names here.
    public const TroopType MELEE = TroopType.M_HUMAN_FOOTMAN;
    public const TroopType RANGED = TroopType.M_SENTINEL_ELF_RANGER;
    public const TroopType FLYER = TroopType.M_HUMAN_GRIFFIN;
    public const TroopType DUMMY = TroopType.M_HUMAN_SIEGE_ENGINE;
    public const TroopType FLYING_DUMMY = TroopType.M_SENTINEL_BATTLE_OWL;
    public const TroopType AREA = TroopType.M_HUMAN_MAGE;
    public const TroopType BOOMER = TroopType.M_UNDEAD_LICH;
    public const TroopType WEAK_DUMMY = TroopType.M_UNDEAD_SKELETON_WARRIOR;
    public const TroopType KNOCKER = TroopType.M_WARBAND_WAR_LOCK;

    public readonly PlayerManager Players = new();
    public readonly WarScene Scene;
    public readonly WarJudge Judge;
    public int WinCampId = -1;

    public BattleFixture(string mapGrid, int rows, int cols, int block = 1, int campCount = 2)
    {
        MyCoroutineManager.Reset();
        ClientEventManager.Reset();
        WarPresentation.Reset();
        MyRandom.LoadSeeds(Seeds());
        MyRandom.ResetIndex(0);
        PlayerManager.MyId = PlayerManager.DEFAULT_MY_ID;
        RegisterCatalogues();

        var camps = new System.Text.StringBuilder();
        for (int c = 0; c < campCount; c++)
        {
            camps.Append($"camp=0,{c}\n");
        }
        string text = $"id=99\nsize={rows},{cols}\nblock={block},{block}\n{camps}grid\n{mapGrid}";
        WarMap map = WarMapSource.Parse("fixture.txt", text).Bake().Map;

        TickManager.Instance.Reset();
        FormationManager.Instance.Reset();
        AltarManager.Instance.Reset();
        BulletsManager.Instance.Reset();
        Scene = new WarScene(map);
        Scene.SetActive();
        for (int c = 0; c < campCount; c++)
        {
            Players.CreateNewPlayer(c, c);
        }
        Judge = new WarJudge(this);
        TickManager.Instance.ApplyWarDatas(this, Players, Judge);
        AltarManager.Instance.ApplyWarDatas(Players);
        BulletsManager.Instance.ApplyWarDatas();
    }

    public bool IsActivedFormationAI { get; set; }

    public void ActiveFormationAI() => IsActivedFormationAI = true;

    public bool CheckIfHasWarResult() => WinCampId >= 0;

    public void SetWarResult(int winCampId) => WinCampId = winCampId;

    /// <summary>The same 997 values every run: a fixed linear congruential walk over 0..999.</summary>
    public static int[] Seeds()
    {
        var v = new int[997];
        uint x = 12345;
        for (int i = 0; i < v.Length; i++)
        {
            x = x * 1103515245 + 12345;
            v[i] = (int)((x >> 16) % 1000);
        }
        return v;
    }

    /// <summary>A role of one troop type for the given player, not yet fielded.</summary>
    public StoryRole CreateRole(int playerId, TroopType type, int strength)
    {
        var data = new StoryData.RoleData
        {
            Id = 1000 + playerId,
            UTypeArray = [type],
            StrengthArray = [strength],
            DefaultFormTypeArray = [FormationType.SQUARE_FORMATION_DEFAULT_1],
        };
        var role = new StoryRole(null, data);
        role.ActiveRoleInWar(Players.GetPlayerInfosByPlayerId(playerId)!);
        return role;
    }

    /// <summary>A formation of n troops of one type whose main troop stands on cell pos.</summary>
    public Formation Spawn(int playerId, TroopType type, int n, WarPos pos, int orientation = WarUtils.ORIENTATION_INDEX_RIGHT)
    {
        StoryRole role = CreateRole(playerId, type, n);
        FormationData layout = FormationManager.Instance.GetDefaultFormationData(role, 1);
        return FormationManager.Instance.CreateFormation(role, layout, [type], [n], pos, orientation);
    }

    public int CurTick => TickManager.Instance.CurTick;

    /// <summary>Every living troop of the battle, formation by formation, slot by slot.</summary>
    public List<Troop> AllTroops()
    {
        var result = new List<Troop>();
        MFList<Formation> list = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < list.Count; i++)
        {
            foreach (Formation.SubFormation sub in list[i].SubFormations)
            {
                for (int k = 0; k < sub.CurStrength; k++)
                {
                    result.Add(sub.GetTroop(k));
                }
            }
        }
        return result;
    }

    /// <summary>The last tick whose four steps have all run.</summary>
    public int CompletedTick => TickManager.Instance.IsCurTickProcessing ? CurTick - 1 : CurTick;

    /// <summary>
    /// Runs frames of 0.05 s until the given number of further ticks has fully run. At this pace the next tick
    /// starts in the frame in which the previous one finishes, so its actions are already filed on return.
    /// </summary>
    public void RunTicks(int ticks)
    {
        int target = CompletedTick + ticks;
        int guard = 0;
        while (CompletedTick < target)
        {
            RunFrame(0.05f);
            if (++guard > ticks * 20 + 100)
            {
                throw new InvalidOperationException("the clock stopped advancing");
            }
        }
    }

    /// <summary>One frame of the play state: task pass, clock, tick start, per-frame updates.</summary>
    public void RunFrame(float dt)
    {
        MyCoroutineManager.Update(dt);
        TickManager tm = TickManager.Instance;
        if (!tm.UpdateTimeInfos_PerFrame(dt))
        {
            return;
        }
        tm.OnWarUpdate_Update();
        FormationManager.Instance.UpdateAllFormations_PerFrame();
    }

    public void Dispose()
    {
        AltarManager.Instance.Clear();
        FormationManager.Instance.Clear();
        BulletsManager.Instance.Clear();
        TickManager.Instance.Clear();
        Scene.Clear();
        Scene.Unactive();
        MyCoroutineManager.Reset();
        ClientEventManager.Reset();
    }

    private static void RegisterCatalogues()
    {
        TroopsManager tm = TroopsManager.Instance;
        tm.Clear();
        Add(tm, MELEE, moveType: 1, target: 1, new TroopAttribute(100, 10, 0, 2, 5, 1, 0), BulletType.NORMAL_SINGLE);
        Add(tm, RANGED, moveType: 1, target: 3, new TroopAttribute(60, 10, 0, 2, 5, 8, 0), BulletType.NORMAL_SINGLE_ARRAOW);
        Add(tm, FLYER, moveType: 2, target: 3, new TroopAttribute(100, 10, 0, 2, 5, 1, 0), BulletType.NORMAL_SINGLE);
        Add(tm, DUMMY, moveType: 1, target: 1, new TroopAttribute(1000, 0, 0, 0, 5, 1, 0), BulletType.NORMAL_SINGLE);
        Add(tm, FLYING_DUMMY, moveType: 2, target: 1, new TroopAttribute(1000, 0, 0, 0, 5, 1, 0), BulletType.NORMAL_SINGLE);
        Add(tm, WEAK_DUMMY, moveType: 1, target: 1, new TroopAttribute(30, 0, 0, 0, 5, 1, 0), BulletType.NORMAL_SINGLE);
        // Knock chance -1 never beats a draw (0..999); 1000 always does.
        Add(tm, AREA, moveType: 1, target: 1, new TroopAttribute(100, 20, -1, 0, 5, 8, 2), BulletType.RANGE_GRIDS_FIRE_BALL);
        Add(tm, KNOCKER, moveType: 1, target: 1, new TroopAttribute(100, 20, 1000, 0, 5, 8, 2), BulletType.RANGE_GRIDS_FIRE_BALL);
        Add(tm, BOOMER, moveType: 1, target: 1, new TroopAttribute(100, 5, 0, 0, 50, 8, 2), BulletType.STAY_BOOM_BONE_FIELD,
            new WarBufferEffect { DamagePerTick = 3, DurationTicks = 10 });

        BulletsManager bm = BulletsManager.Instance;
        // Only these types: a catalogue an earlier test loaded must not lend the fixture others.
        bm.mBulletDataDict = new Dictionary<BulletType, BulletData>();
        bm.AddBulletData(new BulletData { MType = BulletType.NORMAL_SINGLE, AType = AttackType.NORMAL_SINGLE, HSpeed = 0 });
        bm.AddBulletData(new BulletData { MType = BulletType.NORMAL_SINGLE_ARRAOW, AType = AttackType.NORMAL_SINGLE, HSpeed = 3 });
        bm.AddBulletData(new BulletData { MType = BulletType.RANGE_GRIDS_FIRE_BALL, AType = AttackType.RANGE_GRIDS, HSpeed = 3 });
        bm.AddBulletData(new BulletData { MType = BulletType.STAY_BOOM_BONE_FIELD, AType = AttackType.STAY_BOOM, HSpeed = 0 });
        bm.AddBulletData(new BulletData { MType = BulletType.NORMAL_SINGLE_DEAD_RAY, AType = AttackType.SINGLE_GRID, HSpeed = 2 });

        FormationManager fm = FormationManager.Instance;
        fm.AddFormationData(SquareLayout(FormationType.SQUARE_FORMATION_DEFAULT_1, 1));
        fm.AddFormationData(SquareLayout(FormationType.SQUARE_FORMATION_DEFAULT_2, 2));
        fm.AddFormationData(SquareLayout(FormationType.SQUARE_FORMATION_DEFAULT_3, 3));
    }

    private static void Add(TroopsManager tm, TroopType type, int moveType, int target, TroopAttribute attr, BulletType bullet,
        WarBufferEffect buffer = default)
    {
        tm.troopDataDict[type] = new TroopData
        {
            Name = type.ToString(),
            MType = type,
            MoveType = moveType,
            CanFly = moveType == TroopData.FLY_TYPE_MARK,
            CanBeKnocked = true,
            Rect = new WarRect(0, 0, 0, 0),
            FormRect = new WarRect(0, 0, 0, 0),
            BaseAttr = attr,
            UnitFP = 1000,
            SuggestedUnitsInSub = 9,
            BType = bullet,
            BulletBuffer = buffer,
            BulletTargetType = target,
        };
        tm.TroopTypeList.Add(type);
    }

    /// <summary>
    /// Per troop type one sub-formation of nine slots on a 3 x 3 square with one free cell between troops,
    /// slot 0 at (0, 0) and the rest behind and beside it; the same in every facing and hedge variant.
    /// </summary>
    public static FormationData SquareLayout(FormationType type, int typeCount)
    {
        var layout = new FormationData { MType = type, SupportingUnitTypeCount = typeCount };
        for (int k = 0; k < typeCount; k++)
        {
            var variants = new Dictionary<int, FormationData.SubFormationData[]>();
            for (int hr = 0; hr <= FormationData.MAX_HEDGE; hr++)
            {
                for (int hc = 0; hc <= FormationData.MAX_HEDGE; hc++)
                {
                    var sub = new FormationData.SubFormationData { FullStrength = 9 };
                    for (int o = 0; o < 4; o++)
                    {
                        foreach (WarPos p in SquareSlots)
                        {
                            sub.FPosInfos[o].Add(new WarPos(p.Row + 6 * k, p.Col));
                        }
                    }
                    variants[FormationData.GetHedgeID(hr, hc)] = [sub];
                }
            }
            layout.HedgedSubDataRefsUnitTypeIndexDict[k] = variants;
        }
        return layout;
    }

    private static readonly WarPos[] SquareSlots =
    [
        new(0, 0), new(0, -2), new(-2, 0), new(2, 0), new(0, 2), new(-2, -2), new(2, -2), new(-2, 2), new(2, 2),
    ];
}
