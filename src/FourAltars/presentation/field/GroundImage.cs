namespace FourAltars.Presentation.Field;

/// <summary>
/// The painted ground of one map: RGBA texels covering the grid plus a margin round it. Texel
/// (0, 0) is the top-left corner of the margin; the grid's cell (0, 0) starts at
/// (<see cref="MarginCells"/>, <see cref="MarginCells"/>) cells in.
/// </summary>
public sealed record GroundImage(int Width, int Height, int TexelsPerCell, int MarginCells, byte[] Rgba);
