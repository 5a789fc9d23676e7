namespace FourAltars.Presentation.Audio;

/// <summary>One-pole low pass (and its high-pass complement) for gentle tone shaping.</summary>
public struct OnePole
{
    private float a;
    private float z;

    public OnePole(double hz)
    {
        z = 0;
        a = 0;
        Set(hz);
    }

    public void Set(double hz) => a = (float)(1.0 - SynthMath.Exp2(-SynthMath.TWO_PI * hz / SynthMath.SAMPLE_RATE * 1.4426950408889634));

    public float Low(float x)
    {
        z += a * (x - z);
        return z;
    }

    public float High(float x) => x - Low(x);
}
