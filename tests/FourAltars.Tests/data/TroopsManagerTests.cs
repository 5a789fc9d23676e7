/*
 * Tests how the troop catalogue is loaded, looked up, replaced and kept after a failed load. The
 * manager is a singleton, so each test works on shared state: it loads a table from an in-memory
 * source, and `Dispose` clears the catalogue afterwards. A load must replace the old catalogue as
 * a whole or leave it as it was.
 */
using FourAltars.Data;
using FourAltars.Platform;

namespace FourAltars.Tests.Data;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps tests that
/// share this name from changing the singletons under one another.
/// </summary>
[Collection("Singletons")]
public sealed class TroopsManagerTests : IDisposable
{
    public void Dispose() => TroopsManager.Instance.Clear();

    private static MemoryDataAssetSource Assets(byte[] troops)
    {
        var source = new MemoryDataAssetSource();
        source.Set(TroopsManager.TROOP_DATA_PATH, troops);
        return source;
    }

    [Fact]
    public void LoadsTheCatalogueKeyedByTypeAndInFileOrder()
    {
        TroopsManager m = TroopsManager.Instance;
        m.LoadDatas(Assets(TroopFixtures.TwoTroops().Bytes));

        Assert.Same(m, TroopsManager.Instance);
        // The type list must keep file order, which a dictionary alone does not promise. A type
        // absent from the file gives null, not an exception.
        Assert.Equal(new[] { TroopType.M_HUMAN_FOOTMAN, TroopType.M_HUMAN_GRIFFIN }, m.TroopTypeList);
        Assert.Equal("Griffin", m.GetTroopDataByType(TroopType.M_HUMAN_GRIFFIN)!.Name);
        Assert.Null(m.GetTroopDataByType(TroopType.M_WARBAND_DRAKE));
    }

    [Fact]
    public void ZeroCountGivesAnEmptyCatalogue()
    {
        TroopsManager m = TroopsManager.Instance;
        // Loading two troops first shows that the empty table replaces the catalogue; on a fresh
        // manager the assertions would hold even if the load did nothing.
        m.LoadDatas(Assets(TroopFixtures.TwoTroops().Bytes));
        m.LoadDatas(Assets(new byte[] { 0 }));
        Assert.Empty(m.troopDataDict);
        Assert.Empty(m.TroopTypeList);
    }

    [Fact]
    public void ABadOrMissingAssetFailsWithItsNameAndKeepsTheLoadedCatalogue()
    {
        TroopsManager m = TroopsManager.Instance;
        m.LoadDatas(Assets(TroopFixtures.TwoTroops().Bytes));

        // Dropping 3 bytes cuts into the last string, so the first record has already parsed when
        // the error comes. Filling the catalogue record by record would therefore leave it half
        // replaced.
        byte[] bad = TroopFixtures.TwoTroops().Bytes[..^3];
        var e = Assert.Throws<DataFormatException>(() => m.LoadDatas(Assets(bad)));
        Assert.Equal(("DB/TI", "troop data #1"), (e.Asset, e.Record));

        var missing = Assert.Throws<DataFormatException>(() => m.LoadDatas(new MemoryDataAssetSource()));
        Assert.Equal("DB/TI", missing.Asset);
        Assert.Contains("asset not found", missing.Message, StringComparison.Ordinal);

        Assert.Equal(2, m.TroopTypeList.Count);
        Assert.NotNull(m.GetTroopDataByType(TroopType.M_HUMAN_FOOTMAN));
    }
}
