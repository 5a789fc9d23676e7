namespace FourAltars.Presentation.Audio;

/// <summary>Swept drum skins leave a little DC; this 10 Hz high pass takes it out, one sample at a time.</summary>
internal struct DcBlocker
{
    private const float R = 0.9986f;
    private float prevIn;
    private float prevOut;

    public float Next(float x)
    {
        prevOut = x - prevIn + R * prevOut;
        prevIn = x;
        return prevOut;
    }
}
