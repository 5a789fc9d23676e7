/*
 * Animates a node's scale or rotation between two values over a duration. ResetToBeginningAndPlay
 * starts the clock and writes the first value; each Update then advances the clock and writes the
 * value for that moment through Apply, until the run ends or Stop is called. Stop leaves the node
 * as it stands.
 */
namespace FourAltars.Platform.UI;

/// <summary>Scale or rotation animation on a node, played from its beginning on request.</summary>
public sealed class UITween
{
    public enum Kind
    {
        Scale,
        Rotation,
    }

    /// <summary>
    /// Time since the start; negative means not playing.
    /// </summary>
    private float time = -1f;

    public readonly UINode Target;
    public readonly Kind What;
    public float From;
    public float To;
    public float Duration;
    /// <summary>Scale tweens return to <see cref="From"/> after peaking at <see cref="To"/> (a pop).</summary>
    public bool PingPong;
    public bool Loop;

    public UITween(UINode target, Kind what, float from, float to, float duration)
    {
        Target = target;
        What = what;
        From = from;
        To = to;
        // Kept above zero because Update divides by it.
        Duration = Math.Max(0.0001f, duration);
    }

    public bool IsPlaying => time >= 0f;

    public void ResetToBeginningAndPlay()
    {
        time = 0f;
        Apply(0f);
    }

    public void Stop() => time = -1f;

    public void Update(float dt)
    {
        if (time < 0f)
        {
            return;
        }
        time += dt;
        float t = time / Duration;
        if (t >= 1f)
        {
            if (Loop)
            {
                // Carries the overshoot into the next round: with Duration 1, a time of 1.25 goes
                // on from 0.25.
                time %= Duration;
                t = time / Duration;
            }
            else
            {
                // A step rarely lands exactly on the end, so the final value is written before
                // stopping.
                Apply(1f);
                time = -1f;
                return;
            }
        }
        Apply(t);
    }

    private void Apply(float t)
    {
        // PingPong folds the progress: 0.25 gives 0.5, 0.5 gives the peak of 1, and 0.75 gives 0.5
        // again.
        float k = PingPong ? (t < 0.5f ? t * 2f : (1f - t) * 2f) : t;
        // Ease out so pops feel snappy.
        float e = 1f - (1f - k) * (1f - k);
        float v = From + (To - From) * (PingPong ? e : (Loop ? k : e));
        if (What == Kind.Scale)
        {
            Target.Scale = PingPong && t >= 1f ? From : v;
        }
        else
        {
            Target.Rotation = v;
        }
    }
}
