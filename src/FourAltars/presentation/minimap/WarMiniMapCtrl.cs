using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Data.Maps;
using FourAltars.Foundation;
using FourAltars.Presentation.Field;

namespace FourAltars.Presentation.Minimap;

/// <summary>
/// The minimap's texture, drawn from above on the CPU: the ground and obstacles of the map baked once per battle,
/// then each frame the altars in their holders' colours and the unit squares of the minimap mesh. The map's long
/// edge fills the square and the short one is letterboxed in the theme's fog, the colour the field's own edge
/// fades into; row 0 of the texture is the map's top. Also maps a point of the texture back to a cell.
/// </summary>
public sealed class WarMiniMapCtrl
{
    public const int DEFAULT_RENDER_TEX_SIZE = 160;
    public const int BYTES_PER_PIXEL = 4;
    public const int ALTAR_RADIUS_PX = 3;

    public static readonly Color32 OUTSIDE_COLOR = new(18, 20, 24, 255);
    public static readonly Color32 GROUND_COLOR = Color32.Rgb(104, 98, 72);
    public static readonly Color32 OBSTACLE_COLOR = Color32.Rgb(48, 45, 40);
    public static readonly Color32 ALTAR_OUTLINE_COLOR = Color32.Rgb(24, 22, 20);
    public static readonly Color32 CONTESTED_OUTLINE_COLOR = Color32.Rgb(255, 255, 255);

    public int RenderTexSize = DEFAULT_RENDER_TEX_SIZE;
    /// <summary>RGBA bytes, RenderTexSize rows from the top, each RenderTexSize pixels.</summary>
    public byte[] Pixels = [];
    /// <summary>Counts rebuilds, so the view uploads the texture once per change.</summary>
    public int Version;

    private byte[] background = [];
    private float scale = 1f;
    private float offsetX;
    private float offsetY;
    private float minWorldX;
    private float maxWorldY;
    private WarRect sceneRect;
    private bool isSetup;

    public bool IsSetup => isSetup;

    /// <summary>
    /// Sizes the texture and bakes the ground of the scene in the colours of its look: open ground in the
    /// theme's grass, water blue, groves green, walls and rock grey, beyond the map the theme's fog (obstacles and
    /// the outside dark when there is no look).
    /// </summary>
    public void Setup(WarScene scene, int renderTexSize = DEFAULT_RENDER_TEX_SIZE, FieldLook? look = null)
    {
        Color32 ground = look == null ? GROUND_COLOR : GroundColor(look.Theme);
        Color32 outside = look == null ? OUTSIDE_COLOR : OutsideColor(look.Theme);
        RenderTexSize = Math.Max(8, renderTexSize);
        int bytes = RenderTexSize * RenderTexSize * BYTES_PER_PIXEL;
        if (Pixels.Length != bytes)
        {
            Pixels = new byte[bytes];
            background = new byte[bytes];
        }
        sceneRect = scene.SceneRect;
        minWorldX = scene.minWorldPosX;
        maxWorldY = scene.maxWorldPosY;
        scale = RenderTexSize / (float)Math.Max(1, scene.MapLongEdgeSize);
        offsetX = (RenderTexSize - scene.sceneCols * scale) / 2f;
        offsetY = (RenderTexSize - scene.sceneRows * scale) / 2f;
        for (int py = 0; py < RenderTexSize; py++)
        {
            for (int px = 0; px < RenderTexSize; px++)
            {
                Color32 c = outside;
                if (TryGetScenePosAtPixel(px + 0.5f, py + 0.5f, out WarPos cell))
                {
                    WarMap.PFZone? zone = scene.GetScenePosInfo(cell).BindingPFZone;
                    bool blocked = zone == null || zone.IsIsolated;
                    c = !blocked ? ground : look == null ? OBSTACLE_COLOR : KindColor(look.Theme, look.KindAt(cell.Row, cell.Col));
                }
                Put(background, px, py, c);
            }
        }
        Buffer.BlockCopy(background, 0, Pixels, 0, bytes);
        isSetup = true;
        Version++;
    }

    // Muted and darker than the field itself, so the camps' bright squares stand out on every theme.
    private static Color32 Muted(Vector3 c, float scale)
    {
        float grey = (c.X + c.Y + c.Z) / 3f;
        Vector3 m = Vector3.Lerp(new Vector3(grey), c, 0.6f) * scale;
        return Color32.Rgb((int)m.X, (int)m.Y, (int)m.Z);
    }

    /// <summary>
    /// Beyond a non-square map's short edge: the theme's fog, dimmed as far as it takes to stand apart from
    /// every colour of the map (a pale band beside snow would read as more snow, a mid grey beside a
    /// meadow as rock), so the map's outline is plain on every theme.
    /// </summary>
    public static Color32 OutsideColor(FieldTheme theme)
    {
        Span<Color32> onMap =
        [
            GroundColor(theme), KindColor(theme, ObstacleKind.Water), KindColor(theme, ObstacleKind.Trees),
            KindColor(theme, ObstacleKind.Wall), KindColor(theme, ObstacleKind.Rock),
        ];
        Color32 best = default;
        int bestGap = -1;
        foreach (float dim in OUTSIDE_DIMS)
        {
            Vector3 f = theme.Fog * dim;
            Color32 c = Color32.Rgb((int)f.X, (int)f.Y, (int)f.Z);
            int gap = int.MaxValue;
            foreach (Color32 m in onMap)
            {
                gap = Math.Min(gap, ColorGap(c, m));
            }
            if (gap > bestGap)
            {
                best = c;
                bestGap = gap;
            }
        }
        return best;
    }

    private static readonly float[] OUTSIDE_DIMS = [0.85f, 0.65f, 0.45f, 0.3f];

    /// <summary>How far apart two colours are: the largest difference of a channel.</summary>
    public static int ColorGap(Color32 a, Color32 b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    private static Color32 GroundColor(FieldTheme theme) => Muted(theme.GrassA, 0.78f);

    private static Color32 KindColor(FieldTheme theme, ObstacleKind kind) => kind switch
    {
        ObstacleKind.Water => Color32.Rgb(38, 74, 96),
        ObstacleKind.Trees => Muted(theme.LeafA, 0.62f),
        ObstacleKind.Wall => Color32.Rgb(120, 118, 112),
        _ => Muted(theme.RockDark, 0.85f),
    };

    /// <summary>The frame's picture: the baked ground, the altars, then the unit squares of the mesh.</summary>
    public void Render(DynamicMesh? unitsMesh, MFList<Altar>? altars)
    {
        if (!isSetup)
        {
            return;
        }
        Buffer.BlockCopy(background, 0, Pixels, 0, Pixels.Length);
        if (altars != null)
        {
            for (int i = 0; i < altars.Count; i++)
            {
                DrawAltar(altars[i]);
            }
        }
        if (unitsMesh != null)
        {
            DrawUnits(unitsMesh);
        }
        Version++;
    }

    private void DrawAltar(Altar altar)
    {
        WarPos c = altar.CenterPos;
        LocalToPixel(minWorldX + c.Col + 0.5f, maxWorldY - (c.Row + 0.5f), out float fx, out float fy);
        int cx = (int)fx;
        int cy = (int)fy;
        Color32 fill = ColorManager.GetPlayerMainColorById(altar.PlayerId);
        Color32 outline = altar.IsMoreThanOnePlayerOnPos ? CONTESTED_OUTLINE_COLOR : ALTAR_OUTLINE_COLOR;
        // In the owner's shape, so camps are told apart without their colours.
        CampShape shape = CampShapes.Of(altar.PlayerId);
        int r = ALTAR_RADIUS_PX + 1;
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                if (CampShapes.Covers(shape, dx, dy, r, out bool edge))
                {
                    PutClipped(cx + dx, cy + dy, edge ? outline : fill);
                }
            }
        }
    }

    private void DrawUnits(DynamicMesh mesh)
    {
        Vector3[] pos = mesh.Positions;
        Vector2[] uvs = mesh.UVs;
        for (int v = 0; v + UnitsMapManager.VERS_COUNT_PER_UNIT <= mesh.VertexCount; v += UnitsMapManager.VERS_COUNT_PER_UNIT)
        {
            // Vertex 0 is the square's (min x, min y) corner and vertex 1 its (max x, max y) corner.
            LocalToPixel(pos[v].X, pos[v + 1].Y, out float x0, out float y0);
            LocalToPixel(pos[v + 1].X, pos[v].Y, out float x1, out float y1);
            Color32 c = StripColor(uvs[v].X);
            int ix0 = (int)MathF.Floor(x0);
            int iy0 = (int)MathF.Floor(y0);
            int ix1 = Math.Max(ix0, (int)MathF.Ceiling(x1) - 1);
            int iy1 = Math.Max(iy0, (int)MathF.Ceiling(y1) - 1);
            for (int py = iy0; py <= iy1; py++)
            {
                for (int px = ix0; px <= ix1; px++)
                {
                    PutClipped(px, py, c);
                }
            }
        }
    }

    /// <summary>The minimap material's colour strip: each quarter of u holds the colour of player 0 to 3.</summary>
    public static Color32 StripColor(float u) =>
        ColorManager.GetPlayerMainColorById(Math.Clamp((int)(u * UnitsMapManager.uvArray.Length), 0, UnitsMapManager.uvArray.Length - 1));

    /// <summary>Battlefield local (x, y) to texture pixels (x right, y down).</summary>
    public void LocalToPixel(float x, float y, out float px, out float py)
    {
        px = offsetX + (x - minWorldX) * scale;
        py = offsetY + (maxWorldY - y) * scale;
    }

    /// <summary>
    /// The ground the camera sees, as the minimap shows it: where the rays through the screen's four corners
    /// (top left, top right, bottom right, bottom left) meet the ground, as fractions of the texture's side.
    /// False when a corner looks above the horizon or before set-up.
    /// </summary>
    public bool TryGetViewQuad(Camera.WarCameraView view, Span<System.Numerics.Vector2> corners)
    {
        if (!isSetup || corners.Length < 4 || RenderTexSize <= 0)
        {
            return false;
        }
        float w = view.PixelWidth - 1;
        float h = view.PixelHeight - 1;
        ReadOnlySpan<(float X, float Y)> screen = [(0f, 0f), (w, 0f), (w, h), (0f, h)];
        for (int i = 0; i < 4; i++)
        {
            if (!view.RaycastPlane(screen[i].X, screen[i].Y, Camera.WarCamera.GROUND_PLANE_Z, out var hit))
            {
                return false;
            }
            LocalToPixel(hit.X, hit.Y, out float px, out float py);
            corners[i] = new System.Numerics.Vector2(px / RenderTexSize, py / RenderTexSize);
        }
        return true;
    }

    /// <summary>The battlefield point under a point of the texture given as fractions of its side (0..1 from the top left).</summary>
    public WarVector3 NormalizedToLocalPos(float u, float v) =>
        new(minWorldX + (u * RenderTexSize - offsetX) / scale, maxWorldY - (v * RenderTexSize - offsetY) / scale, 0f);

    /// <summary>The cell under a click on the minimap (fractions of its side); false off the map or before set-up.</summary>
    public bool TryGetScenePosAtNormalized(float u, float v, out WarPos cell) =>
        TryGetScenePosAtPixel(u * RenderTexSize, v * RenderTexSize, out cell);

    public bool TryGetScenePosAtPixel(float px, float py, out WarPos cell)
    {
        float col = (px - offsetX) / scale;
        float row = (py - offsetY) / scale;
        cell = new WarPos((int)MathF.Floor(row), (int)MathF.Floor(col));
        return row >= 0f && col >= 0f && sceneRect.Contains(cell);
    }

    public Color32 GetPixel(int px, int py)
    {
        int i = (py * RenderTexSize + px) * BYTES_PER_PIXEL;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    private void PutClipped(int px, int py, Color32 c)
    {
        if ((uint)px < (uint)RenderTexSize && (uint)py < (uint)RenderTexSize)
        {
            Put(Pixels, px, py, c);
        }
    }

    private void Put(byte[] into, int px, int py, Color32 c)
    {
        int i = (py * RenderTexSize + px) * BYTES_PER_PIXEL;
        into[i] = c.R;
        into[i + 1] = c.G;
        into[i + 2] = c.B;
        into[i + 3] = c.A;
    }

    public void Clear()
    {
        isSetup = false;
        Version++;
    }
}
