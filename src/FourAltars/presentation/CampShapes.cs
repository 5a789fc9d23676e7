namespace FourAltars.Presentation;

/// <summary>Which shape marks which camp, and the shapes as pixel masks for the minimap.</summary>
public static class CampShapes
{
    public static CampShape Of(int playerId) => playerId switch
    {
        0 => CampShape.Circle,
        1 => CampShape.Square,
        2 => CampShape.Triangle,
        3 => CampShape.Diamond,
        _ => CampShape.Ring,
    };

    /// <summary>
    /// Whether the pixel (dx, dy) from the centre (y down) lies inside the shape of radius r, and
    /// whether it is on its edge (the outline drawn around it).
    /// </summary>
    public static bool Covers(CampShape shape, int dx, int dy, int r, out bool edge)
    {
        edge = false;
        switch (shape)
        {
            case CampShape.Square:
                edge = Math.Max(Math.Abs(dx), Math.Abs(dy)) == r;
                return Math.Abs(dx) <= r && Math.Abs(dy) <= r;
            case CampShape.Diamond:
                edge = Math.Abs(dx) + Math.Abs(dy) == r;
                return Math.Abs(dx) + Math.Abs(dy) <= r;
            case CampShape.Triangle:
            {
                // Point up: the half width grows from 0 at the top row (-r) to r at the bottom row (+r).
                if (dy < -r || dy > r)
                {
                    return false;
                }
                int half = (dy + r) / 2;
                edge = dy == r || Math.Abs(dx) == half;
                return Math.Abs(dx) <= half;
            }
            default:
            {
                int d2 = dx * dx + dy * dy;
                int outer = r * r + r;
                bool inside = d2 <= outer;
                edge = inside && d2 > (r - 1) * (r - 1) + (r - 1);
                // A ring is only its edge.
                return shape == CampShape.Ring ? edge : inside;
            }
        }
    }
}
