/*
 * Holds a clip as one track per bone, each a list of timed keys. BoneTrack.Sample turns a time
 * into a rotation and an offset by blending the two keys around it; times outside the keys hold
 * the nearest end key, so looping is left to the caller.
 */
using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>A keyframed clip: per bone, rotations and offsets from the rest pose at given times.</summary>
public sealed class AnimClip(string name, float length, AnimClip.BoneTrack[] tracks)
{
    public readonly struct Key(float time, Quaternion rot, Vector3 offset)
    {
        public readonly float Time = time;
        public readonly Quaternion Rot = rot;
        public readonly Vector3 Offset = offset;
    }

    public sealed class BoneTrack(int bone, Key[] keys)
    {
        public readonly int Bone = bone;

        /// <summary>In time order.</summary>
        public readonly Key[] Keys = keys;

        /// <summary>
        /// Needs at least one key, and relies on the keys' time order: the first key at or after
        /// the time ends the segment.
        /// </summary>
        public void Sample(float time, out Quaternion rot, out Vector3 offset)
        {
            if (time <= Keys[0].Time)
            {
                rot = Keys[0].Rot;
                offset = Keys[0].Offset;
                return;
            }
            for (int i = 1; i < Keys.Length; i++)
            {
                if (time <= Keys[i].Time)
                {
                    var a = Keys[i - 1];
                    var b = Keys[i];
                    // The floor keeps a tiny gap between keys from blowing up the division. With
                    // keys at 0 and 1, time 0.25 gives 0.25, which the easing turns into about
                    // 0.156.
                    float k = (time - a.Time) / MathF.Max(1e-6f, b.Time - a.Time);
                    // Ease in and out between keys so poses settle rather than bounce.
                    k = k * k * (3f - 2f * k);
                    rot = Quaternion.Slerp(a.Rot, b.Rot, k);
                    offset = Vector3.Lerp(a.Offset, b.Offset, k);
                    return;
                }
            }
            rot = Keys[^1].Rot;
            offset = Keys[^1].Offset;
        }
    }

    public readonly string Name = name;
    public readonly float Length = length;
    public readonly BoneTrack[] Tracks = tracks;
}
