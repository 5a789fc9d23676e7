using FourAltars.Platform.Input;
using FourAltars.Platform.UI;
using Raylib_cs;

namespace FourAltars.Desktop.UI;

/// <summary>Reads one frame of mouse and keyboard into the toolkit's input frame (window pixels).</summary>
public static class RaylibInput
{
    public const float WHEEL_SCALE = 0.1f;

    // Keys the window reported pressed since the last frame. A tap shorter than a slow frame is
    // pressed and released within one poll, which the pressed state alone misses; the queue keeps it.
    private static readonly bool[] Queued = new bool[512];

    public static void Read(UIInputFrame f)
    {
        f.ClearEvents();
        DrainPressedQueue();
        var mouse = Raylib.GetMousePosition();
        f.PointerX = mouse.X;
        f.PointerY = mouse.Y;
        f.LeftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        f.LeftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        f.LeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.RightPressed = Raylib.IsMouseButtonPressed(MouseButton.Right);
        f.RightReleased = Raylib.IsMouseButtonReleased(MouseButton.Right);
        f.RightDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        f.MiddlePressed = Raylib.IsMouseButtonPressed(MouseButton.Middle);
        f.MiddleReleased = Raylib.IsMouseButtonReleased(MouseButton.Middle);
        f.MiddleDown = Raylib.IsMouseButtonDown(MouseButton.Middle);
        f.PointerInWindow = Raylib.IsCursorOnScreen();
        ReadKeys(f);
        // A wheel notch is a tenth of the zoom range, as a scroll axis reports it.
        f.Wheel = Raylib.GetMouseWheelMove() * WHEEL_SCALE;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                f.Typed.Add((char)c);
            }
            else
            {
                f.Typed.AddRange(char.ConvertFromUtf32(c));
            }
        }
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Pressed(KeyboardKey.Tab))
        {
            f.Keys.Add(shift ? UIKey.ShiftTab : UIKey.Tab);
        }
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if ((Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) && !alt)
        {
            f.Keys.Add(UIKey.Enter);
        }
        if (Pressed(KeyboardKey.Escape))
        {
            f.Keys.Add(UIKey.Escape);
        }
        if (Pressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            f.Keys.Add(UIKey.Backspace);
        }
        // Caret moves and slider steps, repeating while held.
        if (Pressed(KeyboardKey.Left) || Raylib.IsKeyPressedRepeat(KeyboardKey.Left))
        {
            f.Keys.Add(UIKey.Left);
        }
        if (Pressed(KeyboardKey.Right) || Raylib.IsKeyPressedRepeat(KeyboardKey.Right))
        {
            f.Keys.Add(UIKey.Right);
        }
        InputLog.Frame(f);
    }

    private static void DrainPressedQueue()
    {
        Array.Clear(Queued);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k > 0 && k < Queued.Length)
            {
                Queued[k] = true;
            }
        }
    }

    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Queued[(int)key];

    /// <summary>Held and newly pressed game keys, and the modifiers held with them.</summary>
    private static void ReadKeys(UIInputFrame f)
    {
        for (int k = 1; k < UIInputFrame.KEY_COUNT; k++)
        {
            KeyboardKey code = RaylibKeys.CodeOf((InputKey)k);
            bool held = Raylib.IsKeyDown(code);
            if (Pressed(code))
            {
                f.KeysPressed.Add((InputKey)k);
                held = true;
            }
            f.KeysHeld[k] = held;
        }
        InputModifiers m = InputModifiers.None;
        if (f.IsHeld(InputKey.LeftShift) || f.IsHeld(InputKey.RightShift))
        {
            m |= InputModifiers.Shift;
        }
        if (f.IsHeld(InputKey.LeftControl) || f.IsHeld(InputKey.RightControl))
        {
            m |= InputModifiers.Control;
        }
        if (f.IsHeld(InputKey.LeftAlt) || f.IsHeld(InputKey.RightAlt))
        {
            m |= InputModifiers.Alt;
        }
        f.Modifiers = m;
    }
}
