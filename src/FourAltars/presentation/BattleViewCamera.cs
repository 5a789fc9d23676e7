using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>
/// The battle camera as the battle's markers see it, in the battlefield's local space (x right, y up the map,
/// z into the ground). The view writes it every frame before the battle's per-frame work; without a view it
/// keeps a fixed look from the south, above the field.
/// </summary>
public sealed class BattleViewCamera
{
    /// <summary>Battlefield up: heights are negative z.</summary>
    public static readonly Vector3 WORLD_UP = new(0f, 0f, -1f);

    public Vector3 Position = new(0f, -30f, -40f);

    /// <summary>The screen's right and up directions, for sprites that face the screen.</summary>
    public Vector3 Right = Vector3.UnitX;

    public Vector3 Up = Vector3.Normalize(new Vector3(0f, 40f, -30f));

    public void Set(Vector3 position, Vector3 right, Vector3 up)
    {
        Position = position;
        Right = right;
        Up = up;
    }
}
