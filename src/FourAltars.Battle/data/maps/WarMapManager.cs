using System.Globalization;
using FourAltars.Platform;

namespace FourAltars.Data.Maps;

/// <summary>
/// Loads map records by id the first time they are asked for and keeps them for the process.
/// Maps are not part of the boot: a battle asks for the map of its level.
/// </summary>
public sealed class WarMapManager
{
    public const string WAR_MAP_DATA_PATH = "DB/Maps/";

    private static WarMapManager? instance;

    public static WarMapManager Instance => instance ??= new WarMapManager();

    public readonly Dictionary<int, WarMap> warMapDict = new();

    /// <summary>Where map assets come from; the boot points it at the game's data assets.</summary>
    public IDataAssetSource? DataSource;

    /// <summary>How far around its spawn a camp deploys, from the loaded layouts: the ground there must be walkable (<see cref="WarMapRules"/>).</summary>
    public int DeploymentRadius { get; private set; }

    public static string GetWarMapPath(int id) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}", WAR_MAP_DATA_PATH, id);

    public WarMap GetWarMapById(int id)
    {
        // Battles on two threads may load their maps at the same moment.
        lock (warMapDict)
        {
            return warMapDict.TryGetValue(id, out WarMap? map) ? map : LoadWarMapData(id);
        }
    }

    /// <summary>
    /// Reads the map asset of an id and caches it. A missing or unreadable asset, or a map that breaks
    /// the rules of play (<see cref="WarMapRules"/>), is a <see cref="DataFormatException"/> naming the
    /// asset; nothing is cached then.
    /// </summary>
    public WarMap LoadWarMapData(int id)
    {
        string path = GetWarMapPath(id);
        if (DataSource == null)
        {
            throw new DataFormatException(path, $"map {id}", "no data asset source is set");
        }
        byte[] bytes = DataSource.Load(path) ?? throw new DataFormatException(path, $"map {id}", "no such asset");
        WarMap map = WarMap.FromBytes(bytes, path, playable: true);
        if (map.Id != id)
        {
            throw new DataFormatException(path, "map header", $"holds map {map.Id}, not map {id}");
        }
        List<WarMapProblem> problems = WarMapRules.Check(map, DeploymentRadius);
        if (problems.Count > 0)
        {
            WarMapProblem first = problems[0];
            string record = first.At == WarMapProblem.Site.Altar
                ? $"map {id}, altar {first.Index}"
                : $"map {id}, camp {first.Index} spawn {first.Spawn}";
            string more = problems.Count == 1 ? "" : $" (and {problems.Count - 1} more problems)";
            throw new DataFormatException(path, record, $"cannot be played: {first.Message}{more}");
        }
        warMapDict[id] = map;
        return map;
    }

    /// <summary>Forgets every loaded map and sets the asset source and the deployment radius maps are checked with.</summary>
    public void Reset(IDataAssetSource? dataSource, int deploymentRadius)
    {
        warMapDict.Clear();
        DataSource = dataSource;
        DeploymentRadius = deploymentRadius;
    }
}
