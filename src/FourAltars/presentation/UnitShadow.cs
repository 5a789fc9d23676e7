using FourAltars.Data;

namespace FourAltars.Presentation;

/// <summary>
/// The soft shadow under a unit: its radius on the ground by the kind of troop, and how strongly it is drawn by
/// its size on screen. A shadow a few pixels across is a smudge no player reads, so far away it fades out over
/// a few pixels and is not drawn at all below them.
/// </summary>
public static class UnitShadow
{
    /// <summary>Radius on screen (pixels) below which no shadow is drawn.</summary>
    public const float GONE_PIXELS = 1.5f;

    /// <summary>Radius on screen above which a shadow is drawn at its full strength.</summary>
    public const float FULL_PIXELS = 4f;

    /// <summary>Fliers cast a middling shadow, troops of more than one cell a wide one, the rest a small one (world units).</summary>
    public static float Radius(bool canFly, bool large) => canFly ? 0.8f : large ? 1.4f : 0.45f;

    public static float Radius(TroopData data) => Radius(data.CanFly, data.Rect.MaxRow > 0);

    /// <summary>The shadow of a troop type, or the small one when the type has no data.</summary>
    public static float Radius(TroopType type)
        => TroopsManager.Instance.GetTroopDataByType(type) is TroopData d ? Radius(d) : Radius(false, false);

    /// <summary>How strongly (0 to 1) a shadow <paramref name="radiusPixels"/> across on screen is drawn.</summary>
    public static float Strength(float radiusPixels) => Math.Clamp((radiusPixels - GONE_PIXELS) / (FULL_PIXELS - GONE_PIXELS), 0f, 1f);
}
