using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>Keys of one clip: rotations as Euler degrees (x, y, z) and offsets from rest, per bone.</summary>
public sealed class ClipBuilder(string name, float length)
{
    private readonly SortedDictionary<int, List<AnimClip.Key>> tracks = [];

    public float Length => length;

    public ClipBuilder Key(int bone, float time, Vector3 eulerDeg, Vector3 offset = default)
    {
        if (bone < 0)
        {
            return this;
        }
        if (!tracks.TryGetValue(bone, out var keys))
        {
            keys = [];
            tracks.Add(bone, keys);
        }
        keys.Add(new AnimClip.Key(time, FMath.Euler(eulerDeg), offset));
        return this;
    }

    /// <summary>Keys at the given times (fractions of the clip length) with the given angles about x.</summary>
    public ClipBuilder SwingX(int bone, ReadOnlySpan<float> fractions, ReadOnlySpan<float> degrees)
    {
        for (int i = 0; i < fractions.Length; i++)
        {
            Key(bone, fractions[i] * length, new Vector3(degrees[i], 0f, 0f));
        }
        return this;
    }

    public AnimClip Build()
    {
        var list = new List<AnimClip.BoneTrack>();
        foreach (var (bone, keys) in tracks)
        {
            keys.Sort((a, b) => a.Time.CompareTo(b.Time));
            list.Add(new AnimClip.BoneTrack(bone, [.. keys]));
        }
        return new AnimClip(name, length, [.. list]);
    }
}
