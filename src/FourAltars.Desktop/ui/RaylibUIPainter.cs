using System.Numerics;
using FourAltars.Platform.UI;
using Raylib_cs;

namespace FourAltars.Desktop.UI;

/// <summary>Draws the widget toolkit with Raylib's 2D calls and the game's font.</summary>
public sealed class RaylibUIPainter : IUIPainter
{
    private readonly GameFont font;
    private readonly Dictionary<string, Texture2D> images = new(StringComparer.Ordinal);

    public RaylibUIPainter(GameFont font)
    {
        this.font = font;
    }

    public (int width, int height) ScreenSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Registers a texture under a sprite name (unit icons, altar marks).</summary>
    public void SetImage(string name, Texture2D texture) => images[name] = texture;

    public bool HasImage(string name) => images.ContainsKey(name);

    /// <summary>Unit icons, rendered on first use.</summary>
    public UnitIconCache? Icons;

    private static Color C(UIColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void FillRect(UIRect rect, UIColor top, UIColor bottom, float cornerRadius)
    {
        if (rect.W <= 0 || rect.H <= 0 || (top.A <= 0 && bottom.A <= 0))
        {
            return;
        }
        float r = Math.Min(cornerRadius, Math.Min(rect.W, rect.H) / 2);
        var rec = new Rectangle(rect.X, rect.Y, rect.W, rect.H);
        if (r < 1f)
        {
            Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)Math.Ceiling(rect.W), (int)Math.Ceiling(rect.H), C(top), C(bottom));
            return;
        }
        float roundness = 2 * r / Math.Min(rect.W, rect.H);
        if (top == bottom)
        {
            Raylib.DrawRectangleRounded(rec, roundness, 8, C(top));
            return;
        }
        // A rounded gradient: the rounded ends in their band colours, a true gradient between them.
        float t0 = r / rect.H;
        UIColor cTop = UIColor.Lerp(top, bottom, t0 / 2);
        UIColor cBottom = UIColor.Lerp(top, bottom, 1 - t0 / 2);
        // The three bands meet on shared whole-pixel rows: rows truncated one way and rounded up
        // the other left an unpainted row at most window sizes (a dark seam across the widget).
        int ix = (int)MathF.Floor(rect.X);
        int iw = (int)MathF.Ceiling(rect.X + rect.W) - ix;
        int y0 = (int)MathF.Floor(rect.Y);
        int y3 = (int)MathF.Ceiling(rect.Y + rect.H);
        int y1 = Math.Clamp((int)MathF.Round(rect.Y + r), y0, y3);
        int y2 = Math.Clamp((int)MathF.Round(rect.Y + rect.H - r), y1, y3);
        Raylib.BeginScissorMode(ix, y0, iw, y1 - y0);
        Raylib.DrawRectangleRounded(rec, roundness, 8, C(cTop));
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode(ix, y2, iw, y3 - y2);
        Raylib.DrawRectangleRounded(rec, roundness, 8, C(cBottom));
        Raylib.EndScissorMode();
        if (y2 > y1)
        {
            Raylib.DrawRectangleGradientV(ix, y1, iw, y2 - y1, C(UIColor.Lerp(top, bottom, t0)), C(UIColor.Lerp(top, bottom, 1 - t0)));
        }
    }

    public void FillTriangle(float x1, float y1, float x2, float y2, float x3, float y3, UIColor color)
    {
        // Raylib fills counter-clockwise triangles only (on a y-down screen: the signed area is negative).
        float cross = (x2 - x1) * (y3 - y1) - (y2 - y1) * (x3 - x1);
        if (cross > 0)
        {
            (x2, y2, x3, y3) = (x3, y3, x2, y2);
        }
        Raylib.DrawTriangle(new Vector2(x1, y1), new Vector2(x2, y2), new Vector2(x3, y3), C(color));
    }

    public void StrokeRect(UIRect rect, UIColor color, float thickness, float cornerRadius)
    {
        if (rect.W <= 0 || rect.H <= 0 || color.A <= 0)
        {
            return;
        }
        float r = Math.Min(cornerRadius, Math.Min(rect.W, rect.H) / 2);
        var rec = new Rectangle(rect.X, rect.Y, rect.W, rect.H);
        if (r < 1f)
        {
            Raylib.DrawRectangleLinesEx(rec, thickness, C(color));
            return;
        }
        Raylib.DrawRectangleRoundedLinesEx(rec, 2 * r / Math.Min(rect.W, rect.H), 8, thickness, C(color));
    }

    public bool DrawImage(string name, UIRect rect, UIColor tint)
    {
        if (!images.TryGetValue(name, out Texture2D tex) && (Icons == null || !Icons.TryGet(name, out tex)))
        {
            return false;
        }
        // Keep the image's aspect inside the rectangle.
        float k = Math.Min(rect.W / tex.Width, rect.H / tex.Height);
        float w = tex.Width * k;
        float h = tex.Height * k;
        var dest = new Rectangle(rect.CenterX - w / 2, rect.CenterY - h / 2, w, h);
        // Render textures are stored upside down.
        bool flipped = !images.ContainsKey(name);
        var src = new Rectangle(0, 0, tex.Width, flipped ? -tex.Height : tex.Height);
        Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, C(tint));
        return true;
    }

    public void DrawText(string text, float x, float y, float size, UIColor color) =>
        font.Draw(text, x, y, size, C(color));

    public (float width, float height) MeasureText(string text, float size) => font.Measure(text, size);
}
