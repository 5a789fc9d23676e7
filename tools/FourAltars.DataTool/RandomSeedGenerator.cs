using FourAltars.Data;
using FourAltars.Platform;

namespace FourAltars.DataTool;

/// <summary>The values of "DB/RS": uniform draws on 0..999 from a seeded generator, so the table is data, not code.</summary>
public static class RandomSeedGenerator
{
    public static int[] Generate(int count, ulong seed)
    {
        var random = new SeededGeneralRandom(seed);
        var values = new int[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = random.Range(RandomSeedData.MIN_VALUE, RandomSeedData.MAX_VALUE + 1);
        }
        return values;
    }
}
