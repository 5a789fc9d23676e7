namespace FourAltars.Platform.UI;

/// <summary>One frame of raw pointer and keyboard input, in window pixels.</summary>
public sealed class UIInputFrame
{
    public float PointerX;
    public float PointerY;
    public bool LeftPressed;
    public bool LeftReleased;
    public bool LeftDown;
    public bool RightPressed;
    public bool RightReleased;
    public bool RightDown;
    public float Wheel;
    public readonly List<char> Typed = new();
    public readonly List<UIKey> Keys = new();

    public void ClearEvents()
    {
        LeftPressed = LeftReleased = RightPressed = RightReleased = false;
        Wheel = 0;
        Typed.Clear();
        Keys.Clear();
    }
}
