using System.Numerics;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// A troop type's sprites: the unit in <see cref="FACINGS"/> facings (columns) by <see cref="SAMPLES"/> frames of
/// each of its three clips (rows), rendered once from the battle camera's angle into one texture.
/// </summary>
public sealed class UnitSpriteAtlas(Texture2D texture, float radius, float cameraYaw, Vector4 content) : IDisposable
{
    public const int FACINGS = 8;
    public const int SAMPLES = 4;
    public const int ROWS = 3 * SAMPLES;

    /// <summary>Pixels a side of one cell: about the largest a unit is drawn as a sprite.</summary>
    public const int CELL = 96;

    public readonly Texture2D Texture = texture;

    /// <summary>Half the side of a cell in world units (the bake's bounding radius).</summary>
    public readonly float Radius = radius;

    /// <summary>The camera's turn about the vertical when the atlas was rendered (radians).</summary>
    public readonly float CameraYaw = cameraYaw;

    /// <summary>The part of every cell any unit covers, as (left, bottom, right, top) from 0 to 1 in texture order.</summary>
    public readonly Vector4 Content = content;

    /// <summary>The cell of a unit turned <paramref name="relativeYaw"/> from the atlas's camera, showing sample <paramref name="sample"/> of clip <paramref name="clip"/>.</summary>
    public static int Cell(float relativeYaw, int clip, int sample)
    {
        int facing = (int)MathF.Round(relativeYaw / (2f * MathF.PI) * FACINGS);
        facing = ((facing % FACINGS) + FACINGS) % FACINGS;
        return (clip * SAMPLES + sample) * FACINGS + facing;
    }

    /// <summary>The sample standing for frame <paramref name="frame"/> of a clip of <paramref name="frames"/> frames.</summary>
    public static int SampleOf(int frame, int frames) => frames <= 0 ? 0 : Math.Clamp(frame * SAMPLES / frames, 0, SAMPLES - 1);

    /// <summary>The frame a sample is rendered from (the middle of the frames it stands for).</summary>
    public static int FrameOf(int sample, int frames)
    {
        if (frames <= 0)
        {
            return 0;
        }
        // The frames f with f * SAMPLES / frames == sample run from first to last.
        int first = (sample * frames + SAMPLES - 1) / SAMPLES;
        int last = ((sample + 1) * frames + SAMPLES - 1) / SAMPLES - 1;
        return Math.Clamp((first + last) / 2, 0, frames - 1);
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
