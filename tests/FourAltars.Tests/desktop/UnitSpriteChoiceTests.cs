using FourAltars.Desktop.Battleview;
using FourAltars.Presentation;

namespace FourAltars.Tests.Desktop;

/// <summary>Which sprite cell a distant unit takes, and when a unit switches between full mesh, middle mesh and sprite.</summary>
public sealed class UnitSpriteChoiceTests
{
    [Theory]
    // was, pixels across, has a middle mesh -> drawn at; the sizes are 96/112 (sprite) and 160/184 (middle).
    [InlineData(UnitDrawDetail.Full, 200f, true, UnitDrawDetail.Full)]
    [InlineData(UnitDrawDetail.Full, 170f, true, UnitDrawDetail.Full)]
    [InlineData(UnitDrawDetail.Full, 159f, true, UnitDrawDetail.Middle)]
    [InlineData(UnitDrawDetail.Middle, 183f, true, UnitDrawDetail.Middle)]
    [InlineData(UnitDrawDetail.Middle, 185f, true, UnitDrawDetail.Full)]
    [InlineData(UnitDrawDetail.Middle, 100f, true, UnitDrawDetail.Middle)]
    [InlineData(UnitDrawDetail.Middle, 95f, true, UnitDrawDetail.Sprite)]
    [InlineData(UnitDrawDetail.Full, 95f, true, UnitDrawDetail.Sprite)]
    [InlineData(UnitDrawDetail.Sprite, 111f, true, UnitDrawDetail.Sprite)]
    [InlineData(UnitDrawDetail.Sprite, 113f, true, UnitDrawDetail.Middle)]
    [InlineData(UnitDrawDetail.Sprite, 190f, true, UnitDrawDetail.Full)]
    [InlineData(UnitDrawDetail.Sprite, 113f, false, UnitDrawDetail.Full)]
    [InlineData(UnitDrawDetail.Full, 100f, false, UnitDrawDetail.Full)]
    [InlineData(UnitDrawDetail.Full, 5f, false, UnitDrawDetail.Sprite)]
    public void AUnitBetweenTheTwoSizesOfASwitchKeepsWhatItWas(UnitDrawDetail was, float size, bool hasMiddle, UnitDrawDetail drawn)
        => Assert.Equal(drawn, UnitDetailSizes.Default.Choose(was, size, hasMiddle, hasSprite: true));

    [Fact]
    public void ATypeWithoutSpritesStaysAMeshHoweverSmall()
        => Assert.Equal(UnitDrawDetail.Middle, UnitDetailSizes.Default.Choose(UnitDrawDetail.Sprite, 3f, hasMiddle: true, hasSprite: false));

    [Theory]
    // yaw (degrees), clip, sample -> cell: facings are the columns, clips and their samples the rows.
    [InlineData(0f, 0, 0, 0)]
    [InlineData(44f, 0, 0, 1)]
    [InlineData(-44f, 0, 0, 7)]
    [InlineData(360f, 0, 0, 0)]
    [InlineData(-180f, 0, 0, 4)]
    [InlineData(90f, 1, 0, UnitSpriteAtlas.SAMPLES * UnitSpriteAtlas.FACINGS + 2)]
    [InlineData(0f, 2, 3, (2 * UnitSpriteAtlas.SAMPLES + 3) * UnitSpriteAtlas.FACINGS)]
    public void TheCellIsTheNearestFacingInTheClipsSampleRow(float yawDegrees, int clip, int sample, int cell)
        => Assert.Equal(cell, UnitSpriteAtlas.Cell(yawDegrees * MathF.PI / 180f, clip, sample));

    [Theory]
    [InlineData(12)]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(1)]
    public void EveryFrameMapsToTheSampleRenderedFromItsStretch(int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            int s = UnitSpriteAtlas.SampleOf(f, frames);
            Assert.InRange(s, 0, UnitSpriteAtlas.SAMPLES - 1);
            // The sample's frame lies in the stretch of frames that show it, or is the clip's only frame.
            int rendered = UnitSpriteAtlas.FrameOf(s, frames);
            Assert.Equal(s, UnitSpriteAtlas.SampleOf(rendered, frames));
        }
    }
}
