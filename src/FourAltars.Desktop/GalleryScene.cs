using System.Globalization;
using System.Numerics;
using FourAltars.Data;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>Every troop type side by side in its idle, run and attack clips, each with its name.</summary>
public sealed class GalleryScene : IDesktopScene
{
    private const int Columns = 6;
    private const float Slot = 1.35f;
    private const float CellW = Slot * 3f;
    private const float RowDepth = 4.4f;
    private const float Pitch = 40f;

    private Dictionary<TroopType, BakeInfos> bakes = [];
    private readonly UnitMeshAnim[] anims = new UnitMeshAnim[4];
    private readonly GpuMesh[] gpu = [new(), new(), new(), new()];
    private readonly GpuMesh ground = new();
    private readonly ShadowBatch shadows = new();
    private UnitShader? shader;
    private float time;
    private int rows;

    public int UnitsDrawn { get; private set; }

    public bool HasJob => false;

    public bool IsFinished => false;

    public string? Failure => null;

    public void Load()
    {
        shader = new UnitShader();
        bakes = UnitBakes.BakeAll(out double ms);
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "baked {0} troop types in {1:0.0} ms", bakes.Count, ms));
        for (int p = 0; p < anims.Length; p++)
        {
            anims[p] = new UnitMeshAnim(UnitMaterial.Load(UnitMaterial.UNIT_MATERIAL_PATH + "GALLERY_" + p)!);
        }
        rows = (bakes.Count + Columns - 1) / Columns;
        float halfW = Columns * CellW * 0.5f + 12f;
        float halfD = rows * RowDepth * 0.5f + 8f;
        var g = GroundMesh.Build(-halfW, -halfD, halfW, halfD, 1.2f, 0.05f);
        ground.Upload(g.Vertices, g.Normals, g.Colors, g.Triangles, g.Triangles.Length);
    }

    private static Vector3 CellCenter(int index, int rows)
    {
        int c = index % Columns;
        int r = index / Columns;
        return new Vector3((c - (Columns - 1) * 0.5f) * CellW, -(r - (rows - 1) * 0.5f) * RowDepth, 0f);
    }

    public void Update(float deltaTime)
    {
        time += deltaTime;
        var facing = FMath.FacingOf(0.8f, -0.6f);
        shadows.Begin();
        UnitsDrawn = 0;
        int i = 0;
        foreach (var type in UnitModelLibrary.ModelledTypes)
        {
            var bake = bakes[type];
            var center = CellCenter(i, rows);
            var anim = anims[(i / Columns) % anims.Length];
            for (int k = 0; k < 3; k++)
            {
                var clip = bake.Anims[k]!;
                float length = clip.FrameInv * (clip.Frames.Count - 1);
                // Attacks pause a moment between strikes so each reads as one blow.
                float cycle = k == (int)UnitAnimType.ATTACK ? length + 0.5f : length;
                float elapsed = cycle > 0f ? time % cycle : 0f;
                int f = UnitMeshAnim.FrameIndexAt(clip, elapsed, out _);
                var pos = center + new Vector3((k - 1) * Slot, 0f, 0f);
                anim.AppendUnit(bake, clip.Frames[f], facing, pos);
                var first = bake.Anims[0]!.Frames[0].Vertics;
                shadows.Add(pos.X, pos.Y, ShadowRadius(type, first));
                UnitsDrawn++;
            }
            i++;
        }
        for (int p = 0; p < anims.Length; p++)
        {
            anims[p].FillToMesh(0);
            gpu[p].Upload(anims[p].umaMeshList[0].UMAM);
        }
    }

    private readonly Dictionary<TroopType, float> shadowRadius = [];

    private float ShadowRadius(TroopType type, Vector3[] verts)
    {
        if (!shadowRadius.TryGetValue(type, out float r))
        {
            var min = verts.Aggregate(Vector3.Min);
            var max = verts.Aggregate(Vector3.Max);
            r = Math.Clamp(MathF.Max(max.X - min.X, max.Y - min.Y) * 0.42f, 0.25f, 1.1f);
            shadowRadius[type] = r;
        }
        return r;
    }

    private Camera3D Camera()
    {
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        float width = Columns * CellW + 0.6f;
        float view = MathF.Max(rows * RowDepth * FMath.Sin(Pitch * FMath.Deg2Rad) + 1.4f, width / aspect);
        float pitch = Pitch * FMath.Deg2Rad;
        var target = new Vector3(0f, 0.55f, -0.2f);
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
        DrawLabels(cam);
    }

    private void DrawLabels(Camera3D cam)
    {
        int i = 0;
        int size = Raylib.GetScreenHeight() >= 700 ? 10 : 8;
        foreach (var type in UnitModelLibrary.ModelledTypes)
        {
            var anchor = CellCenter(i, rows) + new Vector3(0f, -0.75f, 0f);
            var screen = Raylib.GetWorldToScreen(WorldSpace.ToRender(anchor), cam);
            string name = type.ToString();
            int w = Raylib.MeasureText(name, size);
            int x = (int)screen.X - w / 2;
            int y = (int)screen.Y;
            Raylib.DrawRectangle(x - 4, y - 2, w + 8, size + 5, new Color(20, 22, 28, 190));
            Raylib.DrawText(name, x, y, size, new Color(240, 236, 220, 255));
            i++;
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
