using System.Numerics;
using FourAltars.Data;

namespace FourAltars.Presentation;

/// <summary>The baked vertex animation of one troop type; empty until baking finishes, or forever for a type without a model.</summary>
public sealed class BakeInfos
{
    public TroopType UType;
    public bool IsEmpty = true;
    public Vector2[] ModelUVs = [];
    public Color32[] ModelColors = [];
    public int[] ModelTriangles = [];

    /// <summary>Indexed by <see cref="UnitAnimType"/>; a fixed array stands in for the map of three clips.</summary>
    public readonly AnimInfos?[] Anims = new AnimInfos?[3];

    /// <summary>Radius round the model's origin that holds every vertex of every frame, whatever the unit's facing.</summary>
    public float BoundingRadius;

    public int VertexCount => IsEmpty || Anims[0] == null || Anims[0]!.Frames.Count == 0 ? 0 : Anims[0]!.Frames[0].Vertics.Length;
}
