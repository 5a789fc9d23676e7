namespace FourAltars.Foundation;

/// <summary>A timed wait driven by the delta times the scheduler is given, never by a clock of its own.</summary>
public sealed class SafeWaitForSeconds : IYieldInstruction
{
    private float mTimeDelay;

    public SafeWaitForSeconds(float delay)
    {
        mTimeDelay = delay;
    }

    /// <summary>Over only once the remaining delay has fallen below zero.</summary>
    public bool Update(float delta_time)
    {
        if (mTimeDelay < 0f)
        {
            return true;
        }
        mTimeDelay -= delta_time;
        return false;
    }
}
