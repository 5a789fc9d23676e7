/*
 * Tests the map manager's path, cache and error behaviour through a source that records each path
 * asked for. The constructor bakes maps 12 and 3 from text, stores their bytes, and resets the
 * singleton onto this source, so each test starts with an empty cache and an empty record. The
 * expected path lists then show when the manager went to the source and when it answered from its
 * cache.
 */
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Platform;

namespace FourAltars.Tests.Data.Maps;

[Collection("Singletons")]
public sealed class WarMapManagerTests : IDisposable
{
    private sealed class CountingSource : IDataAssetSource
    {
        public readonly MemoryDataAssetSource Inner = new();
        public readonly List<string> Loads = new();

        /// <summary>
        /// The path is noted before the lookup, so a load that finds nothing still counts. Tests
        /// that touch `Inner` directly leave no entry.
        /// </summary>
        public byte[]? Load(string path)
        {
            Loads.Add(path);
            return Inner.Load(path);
        }
    }

    private readonly CountingSource source = new();

    public WarMapManagerTests()
    {
        foreach (int id in new[] { 12, 3 })
        {
            // With blocks of 4 by 4, the 4 by 8 grid has two zones side by side. The four altars
            // sit in its corners, and each zone gets one camp.
            WarMap map = WarMapSource.Parse($"map{id}.txt", $"id={id}\nsize=4,8\nblock=4,4\naltar=ADD_ATK,0,0\naltar=ADD_DEF,0,7\naltar=NORMAL,3,0\naltar=NORMAL,3,7\ncamp=1,1\ncamp=2,6\ngrid\n0,1\n").Bake().Map;
            source.Inner.Set($"DB/Maps/{id}", map.ToBytes());
        }
        WarMapManager.Instance.Reset(source, 0);
    }

    /// <summary>
    /// Drops the test source from the singleton so that later tests do not see it.
    /// </summary>
    public void Dispose() => WarMapManager.Instance.Reset(null, 0);

    [Fact]
    public void MapTwelveIsLoadedFromItsPathOnce()
    {
        Assert.Equal("DB/Maps/12", WarMapManager.GetWarMapPath(12));
        WarMap first = WarMapManager.Instance.GetWarMapById(12);
        WarMap second = WarMapManager.Instance.GetWarMapById(12);
        Assert.Same(first, second);
        Assert.Equal(12, first.Id);
        Assert.Equal(new[] { "DB/Maps/12" }, source.Loads);
        Assert.Equal(3, WarMapManager.Instance.GetWarMapById(3).Id);
        Assert.Equal(new[] { "DB/Maps/12", "DB/Maps/3" }, source.Loads);
    }

    [Fact]
    public void MissingOrBrokenAssetIsNamedAndNotCached()
    {
        // No bytes were found, so the error has no offset, but it still names the path and the
        // map.
        var missing = Assert.Throws<DataFormatException>(() => WarMapManager.Instance.GetWarMapById(5));
        Assert.Equal("DB/Maps/5: map 5: no such asset", missing.Message);
        Assert.Null(missing.Offset);

        byte[] good = source.Inner.Load("DB/Maps/3")!;
        // Twenty bytes hold the 12-byte header and the connection count but end inside the first
        // connection. After the good bytes return, the same id must load, so the failure cannot
        // have been cached; path 3 therefore appears twice.
        source.Inner.Set("DB/Maps/3", good[..20]);
        var broken = Assert.Throws<DataFormatException>(() => WarMapManager.Instance.GetWarMapById(3));
        Assert.Equal("DB/Maps/3", broken.Asset);
        source.Inner.Set("DB/Maps/3", good);
        Assert.Equal(3, WarMapManager.Instance.GetWarMapById(3).Id);
        Assert.Equal(new[] { "DB/Maps/5", "DB/Maps/3", "DB/Maps/3" }, source.Loads);
    }

    [Fact]
    public void AssetHoldingAnotherMapIsRefused()
    {
        // The bytes are a valid map 3 under the path of map 4, so the mismatch shows when the id
        // in the header is compared with the one requested.
        source.Inner.Set("DB/Maps/4", source.Inner.Load("DB/Maps/3")!);
        var e = Assert.Throws<DataFormatException>(() => WarMapManager.Instance.GetWarMapById(4));
        Assert.Equal("DB/Maps/4: map header: holds map 3, not map 4", e.Message);
    }
}
