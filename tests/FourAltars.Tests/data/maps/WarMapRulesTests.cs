using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Platform;

namespace FourAltars.Tests.Data.Maps;

/// <summary>
/// The one set of map rules, as the source bake reports them and as the game's loader enforces them:
/// islands only flyers reach are fine until an altar or a spawn stands on one.
/// </summary>
[Collection("Singletons")]
public sealed class WarMapRulesTests : IDisposable
{
    // Two walkable halves split by a column of water: zones 0 | 1 on the left, 2 | 3 on the right.
    private const string Grid = "grid\n0,1,1002,2,3\n";

    private static string Map(string sites) => $"id=7\nsize=4,20\nblock=4,4\n{sites}\n{Grid}";

    private const string FourAltarsOnTheLeft = "altar=NORMAL,1,1\naltar=NORMAL,1,6\naltar=NORMAL,2,2\naltar=NORMAL,2,5";

    public static TheoryData<string, string[]> Cases => new()
    {
        // The sites, then the problems the rules find (empty: the map is played as it is).
        { $"{FourAltarsOnTheLeft}\ncamp=1,2\ncamp=2,6", [] },
        { $"{FourAltarsOnTheLeft}\naltar=ADD_ATK,1,17\ncamp=1,2\ncamp=2,6", ["altar 4 at (1,17) lies in zone 3, which no ground route from the spawns reaches"] },
        { $"{FourAltarsOnTheLeft}\ncamp=1,2\ncamp=2,13", ["camp 1 spawn 0 at (2,13) lies in zone 2, which no ground route from the spawns reaches"] },
        { $"{FourAltarsOnTheLeft}\naltar=NORMAL,1,9\ncamp=1,2\ncamp=2,6", ["altar 4 at (1,9) lies on an obstacle block"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheBakeAndTheLoaderApplyTheSameRules(string sites, string[] problems)
    {
        WarMapBakeResult baked = WarMapSource.Parse("map7.txt", Map(sites)).Bake();
        Assert.Equal(problems, baked.Issues.Select(i => i.Message).ToArray());
        Assert.Equal(problems, WarMapRules.Check(baked.Map, 0).Select(p => p.Message).ToArray());

        var source = new MemoryDataAssetSource();
        source.Set("DB/Maps/7", baked.Map.ToBytes());
        WarMapManager.Instance.Reset(source, 0);
        if (problems.Length == 0)
        {
            Assert.Same(WarMapManager.Instance.GetWarMapById(7), WarMapManager.Instance.GetWarMapById(7));
            return;
        }
        var refused = Assert.Throws<DataFormatException>(() => WarMapManager.Instance.GetWarMapById(7));
        string more = problems.Length == 1 ? "" : $" (and {problems.Length - 1} more problems)";
        Assert.Equal(("DB/Maps/7", "cannot be played: " + problems[0] + more), (refused.Asset, refused.Problem));
        // The refusal names the map and the altar or spawn at fault, never a byte.
        Assert.Matches(@"^DB/Maps/7: map 7, (altar \d+|camp \d+ spawn \d+): cannot be played: ", refused.Message);
        Assert.Null(refused.Offset);
        Assert.Empty(WarMapManager.Instance.warMapDict);
    }

    [Fact]
    public void TheLoaderLeavesRoomForTheLayoutsAroundEverySpawn()
    {
        // The spawn at (1,2) is one cell from the map's top edge: room for layouts one cell wide, not two.
        WarMap map = WarMapSource.Parse("map7.txt", Map($"{FourAltarsOnTheLeft}\ncamp=1,2\ncamp=2,6")).Bake().Map;
        var source = new MemoryDataAssetSource();
        source.Set("DB/Maps/7", map.ToBytes());
        WarMapManager.Instance.Reset(source, 1);
        Assert.NotNull(WarMapManager.Instance.GetWarMapById(7));
        WarMapManager.Instance.Reset(source, 2);
        var refused = Assert.Throws<DataFormatException>(() => WarMapManager.Instance.GetWarMapById(7));
        Assert.StartsWith("DB/Maps/7: map 7, camp 0 spawn 0: cannot be played: camp 0 spawn 0 at (1,2): its formations deploy up to 2 cells around it, but (-1,0) lies outside the map", refused.Message);
    }

    public void Dispose() => WarMapManager.Instance.Reset(null, 0);
}
