namespace FourAltars.Platform.UI;

/// <summary>What the widget toolkit needs to draw itself; the desktop draws with Raylib, headless records.</summary>
public interface IUIPainter
{
    /// <summary>Screen size in pixels.</summary>
    (int width, int height) ScreenSize { get; }

    void FillRect(UIRect rect, UIColor top, UIColor bottom, float cornerRadius);

    void StrokeRect(UIRect rect, UIColor color, float thickness, float cornerRadius);

    /// <summary>A filled triangle (any winding).</summary>
    void FillTriangle(float x1, float y1, float x2, float y2, float x3, float y3, UIColor color);

    /// <summary>A named image (unit icon, altar icon...) stretched into the rectangle; false if unknown.</summary>
    bool DrawImage(string name, UIRect rect, UIColor tint);

    void DrawText(string text, float x, float y, float size, UIColor color);

    (float width, float height) MeasureText(string text, float size);
}
