using FourAltars.Data;
using FourAltars.Presentation.UnitModels;

namespace FourAltars.Presentation;

/// <summary>
/// The unit templates ("Prefabs/Units/" + troop type name): one procedural model per troop type,
/// built on first request and kept for the process.
/// </summary>
public static class UnitModelLibrary
{
    public const string UNIT_PREFS_PATH = "Prefabs/Units/";

    private static readonly Dictionary<TroopType, UnitModel> templates = [];

    /// <summary>The troop types that have a model, in enumeration order.</summary>
    public static IReadOnlyList<TroopType> ModelledTypes { get; } =
        [.. Enum.GetValues<TroopType>().Where(t => t != TroopType.DEFAULT)];

    /// <summary>The template of a troop type, or null when the type has none.</summary>
    public static UnitModel? GetTemplate(TroopType type)
    {
        // The game asks from one thread only; tests building templates in parallel must not race on the cache.
        lock (templates)
        {
            if (templates.TryGetValue(type, out var model))
            {
                return model;
            }
            var built = Build(type)?.Scaled(DisplayScale(type));
            if (built != null)
            {
                templates.Add(type, built);
            }
            return built;
        }
    }

    /// <summary>Resolves a template path such as "Prefabs/Units/M_HUMAN_FOOTMAN".</summary>
    public static UnitModel? LoadTemplate(string path)
    {
        if (!path.StartsWith(UNIT_PREFS_PATH, StringComparison.Ordinal)
            || !Enum.TryParse<TroopType>(path.AsSpan(UNIT_PREFS_PATH.Length), false, out var type)
            || !Enum.IsDefined(type))
        {
            return null;
        }
        return GetTemplate(type);
    }

    /// <summary>
    /// Models are authored at a common human size; this fits each to its footprint and height in
    /// the battle: one cell for foot troops, three by three cells for engines, golems, treants and
    /// the great fliers, taller for riders.
    /// </summary>
    public static float DisplayScale(TroopType type) => type switch
    {
        TroopType.M_HUMAN_SIEGE_ENGINE or TroopType.M_UNDEAD_SIEGE_ENGINE => 1.75f,
        TroopType.M_WARBAND_BANDWAGON => 1.6f,
        TroopType.M_SENTINEL_ROCK_GOLEM => 1.6f,
        TroopType.M_SENTINEL_TREE_ANT => 1.12f,
        TroopType.M_HUMAN_GRIFFIN => 1.55f,
        TroopType.M_WARBAND_DRAKE => 1.25f,
        TroopType.M_SENTINEL_BATTLE_OWL => 1.1f,
        TroopType.M_UNDEAD_GARGOLYE => 1.2f,
        TroopType.M_UNDEAD_DEATH_KNIGHT => 1.4f,
        TroopType.M_HUMAN_MAGE or TroopType.M_UNDEAD_LICH or TroopType.M_SENTINEL_DRYAD => 1.12f,
        TroopType.M_HUMAN_HORSEMAN or TroopType.M_HUMAN_KNIGHT or TroopType.M_UNDEAD_DEATH_RIDER or TroopType.M_WARBAND_HOG_RIDER => 1.28f,
        _ => 1.25f,
    };

    private static UnitModel? Build(TroopType type) => type switch
    {
        TroopType.M_HUMAN_FOOTMAN => HumanModels.Footman(),
        TroopType.M_HUMAN_SIEGE_ENGINE => HumanModels.SiegeEngine(),
        TroopType.M_HUMAN_GRIFFIN => HumanModels.Griffin(),
        TroopType.M_HUMAN_HORSEMAN => HumanModels.Horseman(),
        TroopType.M_HUMAN_KNIGHT => HumanModels.Knight(),
        TroopType.M_HUMAN_MAGE => HumanModels.Mage(),
        TroopType.M_SENTINEL_ELF_RANGER => SentinelModels.ElfRanger(),
        TroopType.M_SENTINEL_BATTLE_OWL => SentinelModels.BattleOwl(),
        TroopType.M_SENTINEL_DEMON_HUNTER => SentinelModels.DemonHunter(),
        TroopType.M_SENTINEL_DRUID => SentinelModels.Druid(),
        TroopType.M_SENTINEL_DRYAD => SentinelModels.Dryad(),
        TroopType.M_SENTINEL_ROCK_GOLEM => SentinelModels.RockGolem(),
        TroopType.M_SENTINEL_TREE_ANT => SentinelModels.TreeAnt(),
        TroopType.M_UNDEAD_CROSSBOWMAN => UndeadModels.Crossbowman(),
        TroopType.M_UNDEAD_SKELETON_WARRIOR => UndeadModels.SkeletonWarrior(),
        TroopType.M_UNDEAD_SIEGE_ENGINE => UndeadModels.SiegeEngine(),
        TroopType.M_UNDEAD_LICH => UndeadModels.Lich(),
        TroopType.M_UNDEAD_GARGOLYE => UndeadModels.Gargoyle(),
        TroopType.M_UNDEAD_DEATH_RIDER => UndeadModels.DeathRider(),
        TroopType.M_UNDEAD_DEATH_KNIGHT => UndeadModels.DeathKnight(),
        TroopType.M_WARBAND_BANDWAGON => WarbandModels.Bandwagon(),
        TroopType.M_WARBAND_BERSERKER => WarbandModels.Berserker(),
        TroopType.M_WARBAND_DRAKE => WarbandModels.Drake(),
        TroopType.M_WARBAND_GRUNT => WarbandModels.Grunt(),
        TroopType.M_WARBAND_HEAD_HUNTER => WarbandModels.HeadHunter(),
        TroopType.M_WARBAND_HOG_RIDER => WarbandModels.HogRider(),
        TroopType.M_WARBAND_WAR_LOCK => WarbandModels.WarLock(),
        _ => null,
    };
}
