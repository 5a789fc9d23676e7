using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>Held arrow or WASD keys pan the battle view like a drag.</summary>
public static class KeyPan
{
    /// <summary>Pan speed, pixels of drag per second.</summary>
    public const float SPEED = 900f;

    /// <summary>This frame's drag in pixels; the view moves the way the key points.</summary>
    public static (float Dx, float Dy) Read(float deltaTime)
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
        return (x * SPEED * deltaTime, y * SPEED * deltaTime);
    }
}
