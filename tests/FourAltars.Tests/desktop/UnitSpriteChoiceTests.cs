using FourAltars.Desktop.Battleview;

namespace FourAltars.Tests.Desktop;

/// <summary>Which sprite cell a distant unit takes, and when a unit switches between mesh and sprite.</summary>
public sealed class UnitSpriteChoiceTests
{
    [Theory]
    [InlineData(false, 120f, false)]
    [InlineData(false, 100f, false)]
    [InlineData(false, 95f, true)]
    [InlineData(true, 95f, true)]
    [InlineData(true, 105f, true)]
    [InlineData(true, 111f, true)]
    [InlineData(true, 113f, false)]
    [InlineData(false, 5f, true)]
    public void AUnitBetweenTheTwoSizesKeepsWhatItWas(bool wasSprite, float size, bool sprite)
        => Assert.Equal(sprite, UnitCrowdRenderer.DrawsAsSprite(wasSprite, size, 96f, 112f));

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
