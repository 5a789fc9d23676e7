/*
 * Builds a complete small set of game data in memory, each table made by its format's own writer
 * and stored under the path its manager reads. The set is built once, on first use, and then
 * shared. Tests in this process go through Start, which loads the catalogues and begins a battle;
 * tests of the command line call WriteTo to get the same bytes as files. Spawn and KillAll act on
 * a running battle, so they come after Start.
 */
using FourAltars.Battle;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Tests.Battle;

/// <summary>
/// Small game data built in code and loaded through the real catalogue loaders: two troop types,
/// three layouts, a 96 x 96 map of four open quadrants with four altars (one of type DEFAULT) and four camps, roles,
/// story 1 and two campaigns (level 0: four camps; level 1: the player against one computer camp).
/// </summary>
public static class StoryBattleFixture
{
    /// <summary>
    /// Must equal the id line of MAP_SOURCE; the campaigns refer to the map by it.
    /// </summary>
    public const int MAP_ID = 1;
    /// <summary>
    /// Levels are positions in the story's CampaignsRefsLevels, counted from 0: level 0 is campaign
    /// 1 and level 1 is campaign 2.
    /// </summary>
    public const int FOUR_CAMPS_LEVEL = 0;
    public const int TWO_CAMPS_LEVEL = 1;
    public const TroopType MELEE = TroopType.M_HUMAN_FOOTMAN;
    public const TroopType RANGED = TroopType.M_SENTINEL_ELF_RANGER;
    /// <summary>A long-range type that cannot move (no role fields it; tests spawn it).</summary>
    public const TroopType TOWER = TroopType.M_HUMAN_SIEGE_ENGINE;

    /// <summary>
    /// The grid has one number for each block: 96 / 8 = 12 rows of 12 numbers. Each quadrant is 6 x
    /// 6 blocks, which is 48 x 48 cells. A change of size or block needs a grid of matching shape.
    /// </summary>
    public const string MAP_SOURCE = """
        id=1
        name=Quadrants
        size=96,96
        block=8,8
        altar=ADD_ATK,10,10
        altar=ADD_DEF,10,85
        altar=ENHANCE_ATK_RANGE,85,10
        altar=DEFAULT,85,85,2
        camp=85,40,85,56,75,48
        camp=10,56,10,40,20,48
        camp=40,10,56,10,48,20
        camp=56,85,40,85,48,75
        grid
        0,0,0,0,0,0,1,1,1,1,1,1
        0,0,0,0,0,0,1,1,1,1,1,1
        0,0,0,0,0,0,1,1,1,1,1,1
        0,0,0,0,0,0,1,1,1,1,1,1
        0,0,0,0,0,0,1,1,1,1,1,1
        0,0,0,0,0,0,1,1,1,1,1,1
        2,2,2,2,2,2,3,3,3,3,3,3
        2,2,2,2,2,2,3,3,3,3,3,3
        2,2,2,2,2,2,3,3,3,3,3,3
        2,2,2,2,2,2,3,3,3,3,3,3
        2,2,2,2,2,2,3,3,3,3,3,3
        2,2,2,2,2,2,3,3,3,3,3,3
        """;

    private static MemoryDataAssetSource? assets;

    /// <summary>The fixture's assets, built once per process.</summary>
    public static MemoryDataAssetSource Assets => assets ??= BuildAssets();

    /// <summary>Loads every catalogue from the fixture's assets (the battle's singletons are reset by the battle itself).</summary>
    public static void Load() => BattleCatalogues.LoadAll(Assets);

    /// <summary>
    /// Loads the fixture each time, because the catalogues belong to the process and another test
    /// may have left the repository's data in them. The caller has to end the battle.
    /// </summary>
    public static HeadlessBattle Start(int level, int seed, bool allSidesByAI = true, bool formationAI = true)
    {
        Load();
        return HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = level,
            SeedIndex = seed,
            AllSidesByAI = allSidesByAI,
            FormationAIActive = formationAI,
        });
    }

    /// <summary>
    /// A formation of <paramref name="n"/> troops of one type for a new role of the player, its main troop
    /// on <paramref name="pos"/>; placed at once, as deployment places formations.
    /// </summary>
    public static Formation Spawn(HeadlessBattle battle, int playerId, TroopType type, int n, WarPos pos)
    {
        // Ids from 900 up stay clear of the fixture's own roles, which lie between 100 and 119.
        // Player 3 gets role 903, and a second spawn for the same player uses the same id.
        var data = new StoryData.RoleData
        {
            Id = 900 + playerId,
            UTypeArray = new[] { type },
            StrengthArray = new[] { n },
            DefaultFormTypeArray = new[] { FormationType.SQUARE_FORMATION_DEFAULT_1 },
        };
        var role = new FourAltars.Battle.Players.StoryRole(null, data);
        // The player must already be in the battle, since the lookup's result is used without a
        // null check.
        role.ActiveRoleInWar(battle.PlayerMgr.GetPlayerInfosByPlayerId(playerId)!);
        FormationData layout = FormationManager.Instance.GetDefaultFormationData(role, 1);
        TroopData td = TroopsManager.Instance.GetTroopDataByType(type)!;
        // The hedge id follows from the size of the troop's footprint and selects the variant of
        // the layout spaced for it.
        int hedge = FormationData.GetHedgeID(td.FormRect.MaxRow, td.FormRect.MaxCol);
        // Offset of the first slot of the first sub-formation, facing up. Subtracting it from pos
        // puts the main troop on pos: with an offset of (1, 2) and pos (20, 20) the formation is
        // placed at (19, 18). CreateFormation must get the same orientation, or the offset belongs
        // to another facing.
        WarPos mainSlot = layout.HedgedSubDataRefsUnitTypeIndexDict[0][hedge][0].FPosInfos[WarUtils.ORIENTATION_INDEX_UP][0];
        return FormationManager.Instance.CreateFormation(role, layout, new[] { type }, new[] { n }, pos - mainSlot,
            WarUtils.ORIENTATION_INDEX_UP);
    }

    /// <summary>Every troop of the formation dies now; its formation notices in its next tick update.</summary>
    public static void KillAll(Formation f)
    {
        foreach (Formation.SubFormation sub in f.SubFormations)
        {
            // Counts down from the last troop, so the indices still to come stay valid even if a
            // death takes the troop out of the sub-formation.
            for (int k = sub.CurStrength - 1; k >= 0; k--)
            {
                sub.GetTroop(k).FleeOrBeKilled();
            }
        }
    }

    /// <summary>Writes the fixture's assets under <paramref name="root"/>/DB, as the game's assets folder holds them.</summary>
    public static void WriteTo(string root)
    {
        foreach (string path in Assets.Paths)
        {
            // Asset paths are written with '/', which is changed here to the separator of the
            // platform.
            string full = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar));
            // Does nothing when the folder is already there, as it is for the second file of the
            // same folder.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, Assets.Load(path)!);
        }
    }

    private static MemoryDataAssetSource BuildAssets()
    {
        var src = new MemoryDataAssetSource();
        src.Set(TroopsManager.TROOP_DATA_PATH, TroopData.WriteTable(new[]
        {
            Troop(MELEE, live: 400, attack: 9, knock: 60, tps: 2, interval: 3, range: 1, BulletType.NORMAL_SINGLE, fp: 70000),
            Troop(RANGED, live: 250, attack: 7, knock: 20, tps: 3, interval: 4, range: 7, BulletType.NORMAL_SINGLE_ARRAOW, fp: 60000),
            Troop(TOWER, live: 500, attack: 7, knock: 0, tps: 0, interval: 4, range: 8, BulletType.NORMAL_SINGLE_ARRAOW, fp: 90000),
        }));
        src.Set(BulletsManager.BULLET_DATA_PATH, BulletData.WriteTable(new[]
        {
            new BulletData { MType = BulletType.NORMAL_SINGLE, AType = AttackType.NORMAL_SINGLE, HSpeed = 0 },
            new BulletData { MType = BulletType.NORMAL_SINGLE_ARRAOW, AType = AttackType.SINGLE_GRID, HSpeed = 3 },
        }));
        // The seed is fixed so that the layouts come out the same in every run. The three
        // conversions share one generator, so their order is part of the result.
        var random = new SeededGeneralRandom(7);
        src.Set(FormationManager.FORMATION_DATA_PATH, FormationData.WriteTable(new[]
        {
            FormationData.FromAuthoredText("default 1", Layout(1), FormationType.SQUARE_FORMATION_DEFAULT_1, random),
            FormationData.FromAuthoredText("default 2", Layout(2), FormationType.SQUARE_FORMATION_DEFAULT_2, random),
            FormationData.FromAuthoredText("default 3", Layout(3), FormationType.SQUARE_FORMATION_DEFAULT_3, random),
        }));
        // Fills the battle's random table with 1009 values from 0 to 999 by a linear congruential
        // generator, so no file is needed and the table is always the same. Other values here
        // would change the course of the fixture's battles.
        var seeds = new int[1009];
        uint x = 12345;
        for (int i = 0; i < seeds.Length; i++)
        {
            // The product is meant to wrap at 32 bits. The upper 16 bits are used because the low
            // bits of such a generator repeat quickly. The first step gives x = 3554416254, whose
            // upper half is 54236, so the first seed is 236.
            x = x * 1103515245u + 12345u;
            seeds[i] = (int)((x >> 16) % 1000);
        }
        src.Set(MyRandom.RANDOM_SEEDS_FILE_PATH, RandomSeedData.Write(seeds));
        // Strengths are multiples of 9, the slots of one sub-formation. 27 is all that a layout
        // offers one troop type, in three sub-formations.
        src.Set(StoryManager.ROLES_DATA_PATH, StoryData.RoleData.WriteTable(new[]
        {
            Role(100, (MELEE, 27)),
            Role(112, (RANGED, 18)),
            Role(116, (MELEE, 18)),
            Role(101, (MELEE, 27)),
            Role(102, (RANGED, 18)),
            Role(103, (MELEE, 18)),
            Role(104, (RANGED, 27)),
            Role(105, (MELEE, 27), (RANGED, 9)),
            Role(106, (MELEE, 18)),
            Role(107, (RANGED, 18)),
            Role(110, (MELEE, 9)),
            Role(117, (RANGED, 9)),
            Role(119, (MELEE, 9)),
        }));
        src.Set(StoryManager.STORIES_DATA_PATH, StoryData.WriteTable(new[]
        {
            new StoryData
            {
                // The role ids in these lists must be in the role table above, and the campaign
                // ids in the campaign table below.
                Id = 1,
                PlayerRolesDataIdList = List(100, 112, 116),
                CampAIRolesDataIdList = List(101, 102, 103),
                NoCampAIRolesDataIdList = List(104, 105, 106, 107),
                CampaignsRefsLevels = new[] { 1, 2 },
            },
        }));
        // Each campaign names one fixed role for each computer camp: three for four camps, one for
        // two.
        src.Set(CampaignManager.CAMPAIGN_DATA_PATH, CampaignData.WriteTable(new[]
        {
            Campaign(1, camps: 4, fixedAIRoles: new[] { 101, 102, 103 }),
            Campaign(2, camps: 2, fixedAIRoles: new[] { 101 }),
        }));
        // The text is parsed and baked, then stored as bytes, so the fixture's map is read in
        // binary form like its other tables.
        WarMap map = WarMapSource.Parse("quadrants.txt", MAP_SOURCE).Bake().Map;
        src.Set(WarMapManager.GetWarMapPath(MAP_ID), map.ToBytes());
        return src;
    }

    /// <summary>
    /// The parameters hold what differs between the fixture's types; the rest is common to them.
    /// SuggestedUnitsInSub matches the 3 x 3 slots that Layout writes, so the two should change
    /// together.
    /// </summary>
    private static TroopData Troop(TroopType type, int live, int attack, int knock, int tps, int interval, int range,
        BulletType bullet, float fp) => new()
    {
        Name = type.ToString(),
        MType = type,
        MoveType = 1,
        CanBeKnocked = true,
        BaseAttr = new TroopAttribute(live, attack, knock, tps, interval, range, range),
        UnitFP = fp,
        SuggestedUnitsInSub = 9,
        BType = bullet,
        FireDelay = 0,
        BulletTargetType = 1,
        StuffHeight = 1.2f,
        BulletFireHeight = 0.8f,
        FootPosHeight = 0.1f,
        ModelPosZ = 0.2f,
        LiveBarSize_W = 1f,
        LiveBarSize_H = 0.1f,
        MatName = type.ToString(),
    };

    /// <summary>T troop types, three sub-formations of 3 x 3 slots each, stacked along the rows.</summary>
    private static string Layout(int types)
    {
        // The first two lines give the number of types and the sub-formations of each: for two
        // types "2" and "3,3". The loops below must write just that many blocks.
        var lines = new List<string> { types.ToString(), string.Join(",", Enumerable.Repeat("3", types)), "1,2,3,0", "0" };
        for (int t = 0; t < types; t++)
        {
            for (int s = 0; s < 3; s++)
            {
                // The offsets are -5, -1 and 3 both for s and for t. A step of 4 with blocks 3
                // wide leaves one free line between neighbours.
                lines.Add($"3,3,{-5 + 4 * s},{-5 + 4 * t}");
                lines.Add("1,1,1");
                lines.Add("1,1,1");
                lines.Add("1,1,1");
            }
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Splits the pairs into two arrays of the same order, so a type and its strength share an
    /// index: role 105 gets MELEE, RANGED beside 27, 9.
    /// </summary>
    private static StoryData.RoleData Role(int id, params (TroopType type, int strength)[] slots) => new()
    {
        Id = id,
        UTypeArray = slots.Select(s => s.type).ToArray(),
        StrengthArray = slots.Select(s => s.strength).ToArray(),
        DefaultFormTypeArray = new[] { FormationType.SQUARE_FORMATION_DEFAULT_1 },
        Rarity = RARITY.COMMON,
        Name = $"Role {id}",
    };

    private static CampaignData Campaign(int id, int camps, int[] fixedAIRoles)
    {
        var c = new CampaignData
        {
            Id = id,
            CampaignName = $"Campaign {id}",
            mapIdList = List(MAP_ID),
            PlayerRolesCount = 3,
            CampsCount = camps,
            SceneName = "War",
        };
        // One camp is the player's, so four camps make three passes. fixedAIRoles needs at least
        // camps - 1 entries, or the index runs past its end.
        for (int i = 0; i < camps - 1; i++)
        {
            // The two lists run in parallel, one entry in each for every computer camp: how many
            // roles it fields, and which are fixed.
            c.AIRolesCountRefsAICamps.Add(3);
            c.DefaultAIRolesIdListRefsCamps.Add(List(fixedAIRoles[i]));
        }
        return c;
    }

    private static MFList<int> List(params int[] values)
    {
        var l = new MFList<int>(values.Length);
        l.Add(values);
        return l;
    }
}
