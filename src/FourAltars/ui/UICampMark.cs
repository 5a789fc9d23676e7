/*
 * Draws a small two-colour mark whose outline follows from PlayerId, looked up again at each draw,
 * so a changed id shows the next time. Draw sets the edge width and applies the alpha, then
 * DrawShape paints in layers, the edge colour below and the smaller fill above, so the order of
 * the painter calls matters.
 */
using FourAltars.Platform.UI;
using FourAltars.Presentation;

namespace FourAltars.UI;

/// <summary>A camp's shape (circle, square, triangle, diamond; a ring for nobody), light on dark, so cards read without colour.</summary>
public sealed class UICampMark : UINode
{
    public int PlayerId = 100;
    public UIColor Fill = UIColor.White;
    public UIColor Edge = UIColor.Hex("#14171D");

    public UICampMark(string name, float size)
        : base(name, size, size)
    {
    }

    public CampShape Shape => CampShapes.Of(PlayerId);

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        // The edge grows with the UI scale but stays at least 1.5 thick: scale 1 gives 2.5, while
        // scale 0.5 would give 1.25 and is raised to 1.5.
        float e = Math.Max(1.5f, 2.5f * uiScale);
        DrawShape(painter, Shape, rect, Edge.WithAlpha(alpha), Fill.WithAlpha(alpha), e);
    }

    /// <summary>The shape filling <paramref name="rect"/>: the edge colour first, the fill inset by the edge width.</summary>
    public static void DrawShape(IUIPainter painter, CampShape shape, UIRect rect, UIColor edge, UIColor fill, float e)
    {
        var inner = new UIRect(rect.X + e, rect.Y + e, rect.W - 2 * e, rect.H - 2 * e);
        switch (shape)
        {
            case CampShape.Square:
                painter.FillRect(rect, edge, edge, 2);
                painter.FillRect(inner, fill, fill, 1);
                break;
            case CampShape.Triangle:
                Triangle(painter, rect, edge);
                // The inset of a triangle's sides is about twice the edge at the apex.
                Triangle(painter, new UIRect(rect.X + 1.8f * e, rect.Y + 2.2f * e, rect.W - 3.6f * e, rect.H - 3.2f * e), fill);
                break;
            case CampShape.Diamond:
                Diamond(painter, rect, edge);
                // A diamond's sides slant at 45 degrees in a square, so moving its corners in by
                // 1.4 (about the root of 2) times the edge leaves a border about one edge wide.
                Diamond(painter, new UIRect(rect.X + 1.4f * e, rect.Y + 1.4f * e, rect.W - 2.8f * e, rect.H - 2.8f * e), fill);
                break;
            case CampShape.Ring:
                painter.FillRect(rect, edge, edge, rect.W / 2);
                painter.FillRect(inner, fill, fill, inner.W / 2);
                // A third layer in the edge colour covers the middle, leaving a band of fill 1.5
                // edges wide.
                painter.FillRect(new UIRect(inner.X + e * 1.5f, inner.Y + e * 1.5f, inner.W - 3 * e, inner.H - 3 * e), edge, edge, inner.W / 2);
                break;
            // Circles land here, as does any shape without a case above; a corner radius of half
            // the width rounds a square fully.
            default:
                painter.FillRect(rect, edge, edge, rect.W / 2);
                painter.FillRect(inner, fill, fill, inner.W / 2);
                break;
        }
    }

    private static void Triangle(IUIPainter p, UIRect r, UIColor c) =>
        p.FillTriangle(r.CenterX, r.Y, r.X, r.Y + r.H, r.X + r.W, r.Y + r.H, c);

    private static void Diamond(IUIPainter p, UIRect r, UIColor c)
    {
        // Upper and lower halves share the horizontal middle line.
        p.FillTriangle(r.CenterX, r.Y, r.X, r.CenterY, r.X + r.W, r.CenterY, c);
        p.FillTriangle(r.X, r.CenterY, r.CenterX, r.Y + r.H, r.X + r.W, r.CenterY, c);
    }
}
