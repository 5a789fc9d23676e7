/*
 * Checks how CampaignData picks a map id and how many values it draws from MyRandom. That sequence
 * is static state, so the class joins the "Singletons" collection, and each test loads it first
 * and clears it afterwards.
 */
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Tests.Data;

[Collection("Singletons")]
public sealed class CampaignMapDrawTests : IDisposable
{
    public CampaignMapDrawTests()
    {
        // A draw advances the index before reading, so from index 0 the first value drawn is 7,
        // not 500.
        MyRandom.LoadSeeds(new[] { 500, 7, 998 });
        MyRandom.ResetIndex(0);
    }

    public void Dispose() => MyRandom.Clear();

    private static CampaignData WithMaps(params int[] maps)
    {
        var c = new CampaignData();
        c.mapIdList.Add(maps);
        return c;
    }

    [Fact]
    public void ASingleMapDrawsNothing()
    {
        Assert.Equal(42, WithMaps(42).GetCurMapId());
        Assert.Equal(0, MyRandom.Index);
        Assert.Equal(7, MyRandom.GetValue()); // the sequence continues where it was
    }

    [Fact]
    public void SeveralMapsDrawExactlyOneValueEach()
    {
        CampaignData c = WithMaps(10, 11, 12);
        Assert.Equal(11, c.GetCurMapId()); // 7 % 3
        Assert.Equal(1, MyRandom.Index);
        Assert.Equal(12, c.GetCurMapId()); // 998 % 3
        Assert.Equal(2, MyRandom.Index);
        Assert.Equal(10, c.GetFirstMapId());
        Assert.Equal(2, MyRandom.Index);
    }
}
