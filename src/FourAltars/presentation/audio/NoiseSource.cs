namespace FourAltars.Presentation.Audio;

/// <summary>Seeded white noise (xorshift32): the same seed always gives the same sound.</summary>
public struct NoiseSource
{
    private uint state;

    public NoiseSource(uint seed)
    {
        // Scramble so that neighbouring seeds start far apart; zero would stick.
        uint s = seed * 0x9E3779B9u + 0x6A09E667u;
        s ^= s >> 16;
        s *= 0x85EBCA6Bu;
        s ^= s >> 13;
        state = s == 0 ? 0x1234567u : s;
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => (int)NextUInt() * (1f / 2147483648f);

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);
}
