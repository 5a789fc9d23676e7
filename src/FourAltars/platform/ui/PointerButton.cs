namespace FourAltars.Platform.UI;

/// <summary>The mouse button a gesture is made with (a touch is the left button).</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
