using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// Each field altar's number, the same as its HUD card's, on a round badge floating over the altar in its
/// holder's colour (white while nobody holds it); a contested altar shows crossed swords beside it.
/// </summary>
public static class AltarNumberBadges
{
    /// <summary>How far over the ground the badge floats (negative is up), in cells.</summary>
    public const float BADGE_HEIGHT = -3.2f;
    public const float RADIUS = 15f;

    public static void Draw(WarCameraView view, WarScene scene)
    {
        var altars = AltarManager.Instance.altarsList;
        for (int i = 0; i < altars.Count; i++)
        {
            Altar altar = altars[i];
            var p = scene.ConvertScenePosToLocalWorldPos(altar.CenterPos, BADGE_HEIGHT);
            if (!view.WorldToScreen(new Vector3(p.x, p.y, p.z), out Vector2 at)
                || at.X < -RADIUS || at.Y < -RADIUS || at.X > view.PixelWidth + RADIUS || at.Y > view.PixelHeight + RADIUS)
            {
                continue;
            }
            Color32 c = ColorManager.GetPlayerMainColorById(altar.PlayerId);
            var ring = new Color(c.R, c.G, c.B, (byte)255);
            Raylib.DrawCircleV(at, RADIUS + 3f, new Color(20, 22, 28, 230));
            Raylib.DrawCircleV(at, RADIUS, ring);
            Raylib.DrawCircleV(at, RADIUS - 4f, new Color(28, 31, 39, 255));
            string n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            int size = 20;
            int w = Raylib.MeasureText(n, size);
            Raylib.DrawText(n, (int)(at.X - w / 2f), (int)(at.Y - size / 2f + 1), size, Color.White);
            if (altar.IsMoreThanOnePlayerOnPos)
            {
                DrawCrossedSwords(new Vector2(at.X + RADIUS * 2.1f, at.Y));
            }
        }
    }

    /// <summary>Two blades crossed, hilts down, on a dark disc.</summary>
    public static void DrawCrossedSwords(Vector2 c)
    {
        const float r = 14f;
        Raylib.DrawCircleV(c, r + 2f, new Color(20, 22, 28, 230));
        var steel = new Color(238, 242, 246, 255);
        var hilt = new Color(196, 150, 70, 255);
        foreach (float dir in new[] { 1f, -1f })
        {
            var tip = new Vector2(c.X + dir * 9f, c.Y - 9f);
            var guard = new Vector2(c.X - dir * 5f, c.Y + 5f);
            var pommel = new Vector2(c.X - dir * 9f, c.Y + 9f);
            Raylib.DrawLineEx(guard, tip, 3.5f, steel);
            Raylib.DrawLineEx(guard, pommel, 3f, hilt);
            // The cross-guard, square to the blade.
            Raylib.DrawLineEx(new Vector2(guard.X - 4f, guard.Y - dir * 4f), new Vector2(guard.X + 4f, guard.Y + dir * 4f), 3f, hilt);
        }
    }
}
