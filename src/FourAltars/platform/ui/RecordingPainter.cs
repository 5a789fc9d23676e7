/*
 * Turns drawing calls into lists and counters instead of pixels. UIRoot.Draw reads ScreenSize,
 * then walks the tree, and each widget's calls land here in paint order. UIRoot does not call
 * Begin, so texts, images and rectangle counts pile up across draws until the caller does.
 */
namespace FourAltars.Platform.UI;

/// <summary>Headless painter: keeps what was drawn so tests can read the screen back.</summary>
public sealed class RecordingPainter : IUIPainter
{
    public readonly List<(string text, float x, float y)> Texts = new();
    public readonly List<string> Images = new();
    public int Rects;

    public (int width, int height) ScreenSize { get; set; } = (1280, 720);

    public void Begin()
    {
        Texts.Clear();
        Images.Clear();
        Rects = 0;
    }

    public void FillRect(UIRect rect, UIColor top, UIColor bottom, float cornerRadius) => Rects++;

    public void StrokeRect(UIRect rect, UIColor color, float thickness, float cornerRadius) => Rects++;

    public int Triangles;

    public void FillTriangle(float x1, float y1, float x2, float y2, float x3, float y3, UIColor color) => Triangles++;

    /// <summary>
    /// Returning true makes every name count as known, so a button with a sprite adds to Images and
    /// skips its FillRect fallback.
    /// </summary>
    public bool DrawImage(string name, UIRect rect, UIColor tint)
    {
        Images.Add(name);
        return true;
    }

    /// <summary>
    /// A UILabel with Shadow adds two entries, the offset shadow first.
    /// </summary>
    public void DrawText(string text, float x, float y, float size, UIColor color) => Texts.Add((text, x, y));

    // A fixed advance is enough for layout tests.
    public (float width, float height) MeasureText(string text, float size) => (text.Length * size * 0.55f, size);
}
