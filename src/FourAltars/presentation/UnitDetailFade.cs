namespace FourAltars.Presentation;

/// <summary>
/// A unit changing its level of detail does not pop: for a moment both levels are drawn, each on a complementary
/// share of the unit's pixels, the new one's share growing from nothing to all of them.
/// </summary>
public static class UnitDetailFade
{
    /// <summary>How long a change of level takes (seconds of display time).</summary>
    public const float SECONDS = 0.3f;

    /// <summary>How far (0 to 1) a change begun at <paramref name="start"/> has come at <paramref name="now"/>; 1 once it is over.</summary>
    public static float Progress(float start, float now) => Math.Clamp((now - start) / SECONDS, 0f, 1f);
}
