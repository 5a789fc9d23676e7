namespace FourAltars.Platform.UI;

/// <summary>A rectangle in screen pixels, origin top-left, y down.</summary>
public readonly record struct UIRect(float X, float Y, float W, float H)
{
    public bool Contains(float px, float py) => px >= X && py >= Y && px < X + W && py < Y + H;

    public float CenterX => X + W / 2;

    public float CenterY => Y + H / 2;
}
