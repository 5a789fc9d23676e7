using FourAltars.Platform.UI;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// Reads the mouse and keyboard into the toolkit's input frame (pointer in window pixels, whatever
/// the window size or screen scale) and turns held arrow or WASD keys into a pan.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>Wheel notches to zoom steps: ten notches cross the whole zoom range.</summary>
    public const float WHEEL_SCALE = 0.1f;

    /// <summary>Keyboard pan speed, pixels of drag per second.</summary>
    public const float KEY_PAN_SPEED = 900f;

    public readonly UIInputFrame Frame = new();

    public void Poll()
    {
        Frame.ClearEvents();
        var p = Raylib.GetMousePosition();
        Frame.PointerX = p.X;
        Frame.PointerY = p.Y;
        Frame.LeftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        Frame.LeftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        Frame.LeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        Frame.RightPressed = Raylib.IsMouseButtonPressed(MouseButton.Right);
        Frame.RightReleased = Raylib.IsMouseButtonReleased(MouseButton.Right);
        Frame.RightDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        Frame.Wheel = Raylib.GetMouseWheelMove() * WHEEL_SCALE;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue)
            {
                Frame.Typed.Add((char)c);
            }
        }
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        AddKey(KeyboardKey.Tab, shift ? UIKey.ShiftTab : UIKey.Tab);
        AddKey(KeyboardKey.Enter, UIKey.Enter);
        AddKey(KeyboardKey.KpEnter, UIKey.Enter);
        AddKey(KeyboardKey.Escape, UIKey.Escape);
        AddKey(KeyboardKey.Backspace, UIKey.Backspace);
        AddKey(KeyboardKey.Left, UIKey.Left);
        AddKey(KeyboardKey.Right, UIKey.Right);
    }

    private void AddKey(KeyboardKey key, UIKey ui)
    {
        if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key))
        {
            Frame.Keys.Add(ui);
        }
    }

    /// <summary>The drag a held arrow or WASD key makes this frame, in pixels (the view moves the way the key points).</summary>
    public static (float Dx, float Dy) KeyPan(float deltaTime)
    {
        float x = 0f, y = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A))
        {
            x += 1f;
        }
        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D))
        {
            x -= 1f;
        }
        if (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W))
        {
            y += 1f;
        }
        if (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S))
        {
            y -= 1f;
        }
        float k = KEY_PAN_SPEED * deltaTime;
        return (x * k, y * k);
    }
}
