using System.Numerics;
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;

namespace FourAltars.Tests.Presentation;

/// <summary>
/// A player's hand on a headless UI root: every press and release in a frame of its own, as a mouse
/// gives them, counting what the player had to do (clicks, drags, wheel notches, keys).
/// </summary>
public sealed class MouseScript(UIRoot root)
{
    private readonly UIInputFrame frame = new();

    public int Clicks;
    public int Drags;
    public int WheelNotches;
    public int Keys;

    public int Total => Clicks + Drags + WheelNotches + Keys;

    private void Frame(Vector2 at, Action<UIInputFrame> set)
    {
        frame.ClearEvents();
        frame.PointerX = at.X;
        frame.PointerY = at.Y;
        set(frame);
        root.Update(1f / 60f);
        root.ProcessInput(frame);
    }

    private static void Button(UIInputFrame f, PointerButton b, bool pressed, bool down, bool released)
    {
        switch (b)
        {
            case PointerButton.Left: f.LeftPressed = pressed; f.LeftDown = down; f.LeftReleased = released; break;
            case PointerButton.Right: f.RightPressed = pressed; f.RightDown = down; f.RightReleased = released; break;
            default: f.MiddlePressed = pressed; f.MiddleDown = down; f.MiddleReleased = released; break;
        }
    }

    public void Click(Vector2 at, PointerButton b = PointerButton.Left)
    {
        Frame(at, f => Button(f, b, true, true, false));
        Frame(at, f => Button(f, b, false, false, true));
        // Far enough apart in time that two clicks are never a double click.
        for (int i = 0; i < 30; i++)
        {
            Frame(at, _ => { });
        }
        Clicks++;
    }

    public void Drag(Vector2 from, Vector2 to, PointerButton b = PointerButton.Left)
    {
        Frame(from, f => Button(f, b, true, true, false));
        for (int i = 1; i <= 6; i++)
        {
            Frame(Vector2.Lerp(from, to, i / 6f), f => Button(f, b, false, true, false));
        }
        Frame(to, f => Button(f, b, false, false, true));
        Drags++;
    }

    public void Wheel(Vector2 at, float notch)
    {
        Frame(at, f => f.Wheel = notch);
        WheelNotches++;
    }

    public void Key(InputKey key, params InputKey[] held)
    {
        Frame(new Vector2(frame.PointerX, frame.PointerY), f =>
        {
            foreach (InputKey h in held)
            {
                f.PressKey(h);
            }
            f.PressKey(key);
        });
        Frame(new Vector2(frame.PointerX, frame.PointerY), f =>
        {
            f.ReleaseKey(key);
            foreach (InputKey h in held)
            {
                f.ReleaseKey(h);
            }
        });
        Keys++;
    }
}
