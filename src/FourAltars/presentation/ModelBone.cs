using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>A joint of a unit model; at rest every bone is unrotated and sits at its pivot.</summary>
public sealed class ModelBone(string name, int parent, Vector3 pivot, Vector3 localRestPos)
{
    public readonly string Name = name;

    /// <summary>Index of the parent bone, or -1 for the root.</summary>
    public readonly int Parent = parent;

    /// <summary>Rest position in model space.</summary>
    public readonly Vector3 Pivot = pivot;

    /// <summary>Rest position relative to the parent bone.</summary>
    public readonly Vector3 LocalRestPos = localRestPos;
}
