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
        if (templates.TryGetValue(type, out var model))
        {
            return model;
        }
        var built = Build(type);
        if (built != null)
        {
            templates.Add(type, built);
        }
        return built;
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
