namespace FourAltars.Presentation;

/// <summary>
/// The on-screen sizes (pixels across a unit's bounding sphere) at which a unit changes its level of detail. Each
/// switch has two sizes: a unit goes down a level below the smaller and comes back only above the larger, so a
/// unit standing at the edge does not flicker between the two.
/// </summary>
public readonly record struct UnitDetailSizes(float SpriteBelow, float SpriteUntil, float MiddleBelow, float MiddleUntil)
{
    public static readonly UnitDetailSizes Default = new(96f, 112f, 160f, 184f);

    /// <summary>The detail of a unit <paramref name="size"/> pixels across that was drawn at <paramref name="was"/>, of those the type has.</summary>
    public UnitDrawDetail Choose(UnitDrawDetail was, float size, bool hasMiddle, bool hasSprite)
    {
        if (hasSprite && size < (was == UnitDrawDetail.Sprite ? SpriteUntil : SpriteBelow))
        {
            return UnitDrawDetail.Sprite;
        }
        if (hasMiddle && size < (was == UnitDrawDetail.Full ? MiddleBelow : MiddleUntil))
        {
            return UnitDrawDetail.Middle;
        }
        return UnitDrawDetail.Full;
    }
}
