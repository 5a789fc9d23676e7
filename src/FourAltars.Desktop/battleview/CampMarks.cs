using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Presentation.Input;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// Each camp's shape over its formation flags and over the altar banners, drawn on screen after the
/// scene: light with a dark edge, the same size at any zoom, so camps read without their colours.
/// </summary>
public static class CampMarks
{
    public const float FLAG_MARK_RADIUS = 7f;
    public const float BANNER_MARK_RADIUS = 10f;

    public static void DrawOverFlags(BattleView view)
    {
        Camera3D cam = view.RenderCamera();
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        foreach (var flag in view.Presentation.Flags)
        {
            if (flag.BindingForm == null || flag.BindingForm.IsEnd)
            {
                continue;
            }
            // Over the top of the pole (heights are negative in battle space).
            var top = new Vector3(flag.X, flag.Y, flag.posZ + flag.flagPosZ - 0.9f);
            float scale = flag.IsSelected ? 1.4f : 1f;
            if (DrawAt(cam, top, w, h, CampShapes.Of(flag.PlayerId), FLAG_MARK_RADIUS, scale, out Vector2 at)
                && flag.PlayerId == PlayerManager.MyId
                && ControlGroups.Instance.FirstGroupOf(flag.BindingForm.Id) is int group and > 0)
            {
                DrawGroupNumber(group, new Vector2(at.X + FLAG_MARK_RADIUS * scale + 2f, at.Y - FLAG_MARK_RADIUS * scale));
            }
        }
        if (view.Effects?.Managers.Markers.AltarEffects is { Count: > 0 } list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (!e.IsReleased)
                {
                    int owner = e.FlagRenderer?.PlayerId ?? 100;
                    DrawAt(cam, e.BannerPos - new Vector3(0, 0, 3.1f), w, h, CampShapes.Of(owner), BANNER_MARK_RADIUS, 1f);
                }
            }
        }
        else if (AltarManager.Instance.altarsList is { } altars)
        {
            for (int i = 0; i < altars.Count; i++)
            {
                DrawAt(cam, view.AltarTop(altars[i]), w, h, CampShapes.Of(altars[i].PlayerId), BANNER_MARK_RADIUS, 1f);
            }
        }
    }

    private static void DrawAt(Camera3D cam, Vector3 battle, int w, int h, CampShape shape, float radius, float scale) =>
        DrawAt(cam, battle, w, h, shape, radius, scale, out _);

    private static bool DrawAt(Camera3D cam, Vector3 battle, int w, int h, CampShape shape, float radius, float scale, out Vector2 p)
    {
        p = default;
        Vector3 render = BattleView.Render(battle);
        // Behind the camera: nothing to mark.
        if (Vector3.Dot(render - cam.Position, cam.Target - cam.Position) <= 0)
        {
            return false;
        }
        p = Raylib.GetWorldToScreen(render, cam);
        float r = radius * scale;
        if (p.X < -r || p.Y < -r || p.X > w + r || p.Y > h + r)
        {
            return false;
        }
        Draw(shape, p, r, new Color(245, 245, 240, 255), new Color(20, 23, 29, 255));
        return true;
    }

    private static readonly string[] GroupDigits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The squad's group key beside its flag's mark, so a group stored with Ctrl and a number shows where it stands.</summary>
    private static void DrawGroupNumber(int group, Vector2 corner)
    {
        const int size = 16;
        string digit = GroupDigits[group];
        int tw = Raylib.MeasureText(digit, size);
        var box = new Rectangle(corner.X, corner.Y - 2f, tw + 8f, size + 4f);
        Raylib.DrawRectangleRounded(box, 0.35f, 4, new Color(20, 23, 29, 220));
        Raylib.DrawText(digit, (int)(corner.X + 4f), (int)corner.Y, size, new Color(245, 214, 110, 255));
    }

    /// <summary>The shape centred at <paramref name="c"/>: the edge, then the light fill inside it.</summary>
    public static void Draw(CampShape shape, Vector2 c, float r, Color fill, Color edge)
    {
        float e = Math.Max(1.5f, r * 0.28f);
        switch (shape)
        {
            case CampShape.Square:
                Raylib.DrawRectangleRec(new Rectangle(c.X - r, c.Y - r, 2 * r, 2 * r), edge);
                Raylib.DrawRectangleRec(new Rectangle(c.X - r + e, c.Y - r + e, 2 * (r - e), 2 * (r - e)), fill);
                break;
            case CampShape.Triangle:
                Triangle(c, r * 1.2f, edge);
                Triangle(c + new Vector2(0, e * 0.4f), r * 1.2f - 2 * e, fill);
                break;
            case CampShape.Diamond:
                Raylib.DrawPoly(c, 4, r * 1.25f, 0, edge);
                Raylib.DrawPoly(c, 4, r * 1.25f - 1.4f * e, 0, fill);
                break;
            case CampShape.Ring:
                Raylib.DrawCircleV(c, r, edge);
                Raylib.DrawRing(c, r - 2 * e, r - e, 0, 360, 24, fill);
                break;
            default:
                Raylib.DrawCircleV(c, r, edge);
                Raylib.DrawCircleV(c, r - e, fill);
                break;
        }
    }

    // Point up, centred on c, fitting a circle of radius r.
    private static void Triangle(Vector2 c, float r, Color color) =>
        Raylib.DrawTriangle(c + new Vector2(0, -r), c + new Vector2(-r * 0.866f, r * 0.5f), c + new Vector2(r * 0.866f, r * 0.5f), color);
}
