namespace FourAltars.Tests.Presentation.Audio;

/// <summary>
/// A test that listens through sox: skipped (with the reason) where sox is not installed, unless
/// FOURALTARS_REQUIRE_SOX=1 or FOURALTARS_REQUIRE_DISPLAY=1 makes a missing sox a failure.
/// </summary>
public sealed class SoxFactAttribute : FactAttribute
{
    public SoxFactAttribute()
    {
        if (Sox.SkipReason() is string reason)
        {
            Skip = reason;
        }
    }
}
