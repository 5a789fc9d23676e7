namespace FourAltars.Platform;

/// <summary>A small xorshift generator; seeded for tests, from the clock by the desktop host.</summary>
public sealed class SeededGeneralRandom : IGeneralRandom
{
    private ulong state;

    public SeededGeneralRandom(ulong seed)
    {
        state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    private ulong Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        return min + (int)(Next() % (ulong)(max - min));
    }

    public float Range(float min, float max) => min + (max - min) * ((Next() >> 40) / (float)((1UL << 24) - 1));
}
