/*
 * Shows every modelled troop type in three clips at once. Load bakes the models, packs the types
 * into rows through Layout and uploads the ground. Each Update picks the frame every clip has
 * reached on one shared clock, appends three units per type to four animation batches and refills
 * the matching GPU meshes; Draw then renders ground, shadows, units and labels. Load must come
 * first, since it creates the batches, the layout and the shader the other steps read.
 */
using System.Globalization;
using System.Numerics;
using FourAltars.Data;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// Every troop type side by side in its idle, run and attack clips, each with its name, at their
/// true battle sizes: types are packed into rows as wide as their outlines need.
/// </summary>
public sealed class GalleryScene : IDesktopScene
{
    /// <summary>
    /// A type takes three slots and a gap, so at the smallest slot it needs 3 * 1.3 + 0.5 = 4.4
    /// units, and a row of 26 holds at most five types.
    /// </summary>
    private const float RowWidth = 26f;
    private const float MinSlot = 1.3f;
    private const float Gap = 0.5f;
    private const float RowDepth = 4.6f;
    private const float Pitch = 40f;

    private Dictionary<TroopType, BakeInfos> bakes = [];
    private readonly List<(TroopType Type, Vector3 Center, float Slot, int Row)> layout = [];
    private readonly UnitMeshAnim[] anims = new UnitMeshAnim[4];
    private readonly GpuMesh[] gpu = [new(), new(), new(), new()];
    private readonly GpuMesh ground = new();
    private readonly ShadowBatch shadows = new();
    private readonly Dictionary<TroopType, float> shadowRadius = [];
    private static readonly Quaternion Facing = FMath.FacingOf(0.8f, -0.6f);
    private UnitShader? shader;
    private float time;
    private int rows;

    public int UnitsDrawn { get; private set; }

    public bool HasJob => false;

    public bool IsFinished => false;


    /// <summary>Nothing in this scene quits; the window's close button does.</summary>

    public bool QuitRequested => false;

    public string? Failure => null;

    public void Load()
    {
        shader = new UnitShader();
        bakes = UnitBakes.BakeAll(out double built, out double baked);
        int frames = bakes.Values.Sum(b => b.Anims.Sum(a => a!.Frames.Count));
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "built {0} troop models in {1:0.0} ms, baked {2} frames in {3:0.0} ms",
            bakes.Count, built, frames, baked));
        // One material per batch, numbered 0 to 3; Update hands the batches out to the rows in
        // turn.
        for (int p = 0; p < anims.Length; p++)
        {
            anims[p] = new UnitMeshAnim(UnitMaterial.Load(UnitMaterial.UNIT_MATERIAL_PATH + "GALLERY_" + p)!);
        }
        Layout();
        // The ground reaches 8 units past the rows: three rows give 3 * 4.6 * 0.5 + 8 = 14.9 each
        // way.
        float halfD = rows * RowDepth * 0.5f + 8f;
        var g = GroundMesh.Build(-RowWidth, -halfD, RowWidth, halfD, 1.2f, 0.05f);
        ground.Upload(g.Vertices, g.Normals, g.Colors, g.Triangles, g.Triangles.Length);
    }

    /// <summary>Slots as wide as each type's turned outline, packed left to right into centred rows.</summary>
    private void Layout()
    {
        var rowsOf = new List<List<(TroopType Type, float Slot)>> { new() };
        float used = 0f;
        foreach (var type in UnitModelLibrary.ModelledTypes)
        {
            // The outline is measured on the first frame of the first clip only, so a wider reach
            // later in a clip does not widen the slot.
            var v = bakes[type].Anims[0]!.Frames[0].Vertics;
            float minX = float.MaxValue, maxX = float.MinValue, maxR = 0f;
            foreach (var p in v)
            {
                float x = Vector3.Transform(p, Facing).X;
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
                maxR = MathF.Max(maxR, new Vector2(p.X, p.Y).Length());
            }
            // A reach of 1 gives a radius of 0.55; small types are raised to 0.3 and large ones
            // held at 1.5.
            shadowRadius[type] = Math.Clamp(maxR * 0.55f, 0.3f, 1.5f);
            float slot = MathF.Max(MinSlot, (maxX - minX) * 0.9f);
            float width = slot * 3f + Gap;
            // The count test lets a type wider than a whole row stand alone instead of leaving an
            // empty row before it.
            if (used + width > RowWidth && rowsOf[^1].Count > 0)
            {
                rowsOf.Add([]);
                used = 0f;
            }
            rowsOf[^1].Add((type, slot));
            used += width;
        }
        rows = rowsOf.Count;
        for (int r = 0; r < rows; r++)
        {
            // The gap after the last type is not counted, or the row would sit off centre. Two
            // types of slot 1.3 total 8.3, so x starts at -4.15 and their centres fall at -2.2 and
            // 2.2.
            float total = rowsOf[r].Sum(e => e.Slot * 3f + Gap) - Gap;
            float x = -total * 0.5f;
            // Rows are spread evenly about y = 0, the first one highest: three rows lie at 4.6, 0
            // and -4.6.
            float y = -(r - (rows - 1) * 0.5f) * RowDepth;
            foreach (var (type, slot) in rowsOf[r])
            {
                layout.Add((type, new Vector3(x + slot * 1.5f, y, 0f), slot, r));
                x += slot * 3f + Gap;
            }
        }
    }

    public void Update(float deltaTime)
    {
        time += deltaTime;
        shadows.Begin();
        UnitsDrawn = 0;
        foreach (var (type, center, slot, row) in layout)
        {
            var bake = bakes[type];
            var anim = anims[row % anims.Length];
            // Fliers are shown in the air, as the battle lifts them.
            float lift = UnitModelLibrary.GetTemplate(type)!.IsFlyer ? -1.1f : 0f;
            // k is both the clip's index and its place, one slot left of centre, at the centre or
            // one slot right, so the clip order must match the heading in DrawLabels.
            for (int k = 0; k < 3; k++)
            {
                var clip = bake.Anims[k]!;
                // Time runs between frames, so n frames last n - 1 steps. A clip of one frame has
                // length 0, which the test on cycle below keeps out of the remainder.
                float length = clip.FrameInv * (clip.Frames.Count - 1);
                // Attacks pause a moment between strikes so each reads as one blow.
                float cycle = k == (int)UnitAnimType.ATTACK ? length + 0.5f : length;
                float elapsed = cycle > 0f ? time % cycle : 0f;
                int f = UnitMeshAnim.FrameIndexAt(clip, elapsed, out _);
                var pos = center + new Vector3((k - 1) * slot, 0f, lift);
                anim.AppendUnit(bake, clip.Frames[f], Facing, pos);
                // Only x and y are passed, so a lifted flier's shadow is placed without its
                // height.
                shadows.Add(pos.X, pos.Y, shadowRadius[type]);
                UnitsDrawn++;
            }
        }
        for (int p = 0; p < anims.Length; p++)
        {
            anims[p].FillToMesh(0);
            gpu[p].Upload(anims[p].umaMeshList[0].UMAM);
        }
    }

    /// <summary>
    /// The projection is orthographic, so view is the visible height, and the larger of two needs
    /// wins. Three rows need about 10.5 units of height, but at 16:9 the row width needs 26.4 /
    /// 1.78, about 14.9. The distance of 60 does not change the size on screen.
    /// </summary>
    private Camera3D Camera()
    {
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        float pitch = Pitch * FMath.Deg2Rad;
        float view = MathF.Max(rows * RowDepth * FMath.Sin(pitch) + 1.6f, (RowWidth + 0.4f) / aspect);
        var target = new Vector3(0f, 0.7f, -0.3f);
        var dir = new Vector3(0f, FMath.Sin(pitch), FMath.Cos(pitch));
        return new Camera3D(target + dir * 60f, target, Vector3.UnitY, view, CameraProjection.Orthographic);
    }

    public void Draw()
    {
        Raylib.ClearBackground(new Color(58, 64, 74, 255));
        var cam = Camera();
        Raylib.BeginMode3D(cam);
        shader!.Use(new Color32(255, 255, 255, 255), false);
        ground.Draw(shader.Material, WorldSpace.Root);
        shadows.Draw();
        for (int p = 0; p < anims.Length; p++)
        {
            shader.Use(anims[p].mat);
            gpu[p].Draw(shader.Material, WorldSpace.Root);
        }
        Raylib.EndMode3D();
        // Labels are placed in screen pixels, so they are drawn after the 3D mode has ended, on
        // top of the units.
        DrawLabels(cam);
    }

    private void DrawLabels(Camera3D cam)
    {
        int size = Raylib.GetScreenHeight() >= 700 ? 10 : 8;
        foreach (var (type, center, _, _) in layout)
        {
            // The anchor lies 0.8 below the type's centre in y, is turned into render space and
            // then projected with the same camera that drew the units; the text is centred on it
            // by its measured width.
            var screen = Raylib.GetWorldToScreen(WorldSpace.ToRender(center + new Vector3(0f, -0.8f, 0f)), cam);
            string name = type.ToString();
            int w = Raylib.MeasureText(name, size);
            int x = (int)screen.X - w / 2;
            int y = (int)screen.Y;
            Raylib.DrawRectangle(x - 4, y - 2, w + 8, size + 5, new Color(20, 22, 28, 190));
            Raylib.DrawText(name, x, y, size, new Color(240, 236, 220, 255));
        }
        Raylib.DrawText("idle   run   attack", 12, 10, 20, new Color(240, 236, 220, 255));
    }

    public void Dispose()
    {
        foreach (var g in gpu)
        {
            g.Dispose();
        }
        ground.Dispose();
        shadows.Dispose();
        shader?.Dispose();
    }
}
