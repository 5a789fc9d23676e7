using System.Numerics;
using FourAltars.Foundation;

namespace FourAltars.Presentation.Markers;

/// <summary>A line drawer: its points in the battlefield's space and whether it is shown.</summary>
public sealed class TargetLine
{
    public readonly MFList<Vector3> Points;
    public bool Enabled;

    public TargetLine(int capacity) => Points = new MFList<Vector3>(capacity);

    public int PositionCount => Points.Count;
}
