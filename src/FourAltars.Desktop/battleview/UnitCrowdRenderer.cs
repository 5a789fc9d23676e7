using System.Numerics;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// Draws the battle's units from their bakes on the GPU: once per display frame the poses of the units in view
/// are written as instance records, grouped by troop type and level of detail, into one persistent buffer
/// uploaded in one call; each type is then one instanced draw of its mesh and one of its sprites. A unit drawn
/// smaller than <see cref="SPRITE_PIXELS"/> becomes a sprite, and a mesh again only above
/// <see cref="MESH_PIXELS"/>, so a unit at the edge does not flicker between the two. Nothing is allocated
/// per frame once the buffers have grown.
/// </summary>
public sealed unsafe class UnitCrowdRenderer : IDisposable
{
    /// <summary>On-screen size (the bake's bounding diameter, pixels) below which a mesh unit becomes a sprite.</summary>
    public const float SPRITE_PIXELS = 96f;

    /// <summary>On-screen size above which a sprite unit becomes a mesh again.</summary>
    public const float MESH_PIXELS = 112f;

    private const int RL_FLOAT = 0x1406;
    private const int RL_UNSIGNED_BYTE = 0x1401;
    private const byte MESH = 0;
    private const byte SPRITE = 1;

    private readonly UnitCrowdShader shader = new();
    private readonly UnitSpriteShader spriteShader = new();
    private readonly Dictionary<BakeInfos, Batch> batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> order = [];
    private readonly uint spriteVao;
    private UnitInstance[] all = new UnitInstance[1024];
    // A ring of instance buffers: a buffer the renderer may still be reading for an earlier frame is not written
    // (writing it would wait for that frame to be drawn).
    private const int RING = 3;
    private readonly uint[] ring = new uint[RING];
    private readonly int[] ringCapacity = new int[RING];
    private int ringAt;
    private uint instanceVbo;
    private int meshes;
    private int sprites;

    private sealed class Batch(UnitVat vat, UnitSpriteAtlas? atlas, BakeInfos bake)
    {
        public readonly UnitVat Vat = vat;
        public readonly UnitSpriteAtlas? Atlas = atlas;
        public readonly BakeInfos Bake = bake;
        public UnitInstance[] Meshes = new UnitInstance[64];
        public UnitInstance[] Sprites = new UnitInstance[64];
        public int MeshCount;
        public int SpriteCount;
        public int MeshStart;
        public int SpriteStart;
    }

    public UnitCrowdRenderer()
    {
        spriteVao = Rlgl.LoadVertexArray();
    }

    public bool IsValid => shader.IsValid && spriteShader.IsValid;

    /// <summary>Sprites are used (on by default; off, every unit is a mesh whatever its size).</summary>
    public bool SpritesOn = true;

    /// <summary>The switching sizes in use (the benchmark and tests move them; the game keeps the defaults).</summary>
    public float SpritePixels = SPRITE_PIXELS;

    public float MeshPixels = MESH_PIXELS;

    /// <summary>Units written in the last <see cref="Build"/>.</summary>
    public int Count => meshes + sprites;

    public int MeshCount => meshes;

    public int SpriteCount => sprites;

    /// <summary>Writes the instance records of the units in <paramref name="volume"/>, seen through <paramref name="view"/>, and uploads them.</summary>
    public void Build(UnitMeshAnimManager manager, UnitDrawVolume volume, WarCameraView view)
    {
        foreach (var b in order)
        {
            b.MeshCount = 0;
            b.SpriteCount = 0;
        }
        var eye = view.LocalPosition;
        var forward = view.Forward;
        float camYaw = YawOf(forward);
        // Pixels a world unit covers at depth one.
        float pixelsAtOne = view.PixelHeight / (2f * MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f));
        var list = manager.unitMeshAnimList;
        BakeInfos? lastBake = null;
        Batch? last = null;
        for (int i = 0; i < list.Count; i++)
        {
            var uma = list[i];
            var team = new Color32(uma.mat.TeamColor.R, uma.mat.TeamColor.G, uma.mat.TeamColor.B, uma.mat.Highlighted ? (byte)255 : (byte)0);
            var poses = uma.Poses;
            for (int k = 0; k < poses.size; k++)
            {
                ref readonly var p = ref poses.buffer![k];
                float r = p.Bake.BoundingRadius;
                if (!volume.ContainsSphere(p.Pos, r))
                {
                    continue;
                }
                // A material's units are mostly of one type: the last batch is kept at hand.
                if (!ReferenceEquals(p.Bake, lastBake))
                {
                    lastBake = p.Bake;
                    last = BatchOf(p.Bake, view);
                }
                var b = last!;
                float depth = MathF.Max(0.01f, Vector3.Dot(p.Pos - eye, forward));
                float size = 2f * r * pixelsAtOne / depth;
                bool sprite = SpritesOn && b.Atlas != null && DrawsAsSprite(p.DrawnDetail == SPRITE, size, SpritePixels, MeshPixels);
                byte detail = sprite ? SPRITE : MESH;
                if (detail != p.DrawnDetail)
                {
                    // Only a switch visits the controller: the pose carries what it was drawn at.
                    p.Ctrl.DrawnDetail = detail;
                }
                ref var it = ref Next(ref sprite ? ref b.Sprites : ref b.Meshes, ref sprite ? ref b.SpriteCount : ref b.MeshCount);
                it.Rot = p.Rot;
                it.Pos = p.Pos;
                it.Team = team;
                if (sprite)
                {
                    var anim = p.Bake.Anims[(int)p.Clip];
                    int sample = UnitSpriteAtlas.SampleOf(p.Frame, anim?.Frames.Count ?? 0);
                    it.Frame = UnitSpriteAtlas.Cell(YawOf(p.Rot) - (camYaw - b.Atlas!.CameraYaw), (int)p.Clip, sample);
                }
                else
                {
                    it.Frame = b.Vat.ClipStart[(int)p.Clip] + p.Frame;
                }
            }
        }
        int total = 0;
        meshes = sprites = 0;
        foreach (var b in order)
        {
            b.MeshStart = total;
            total += b.MeshCount;
            meshes += b.MeshCount;
        }
        foreach (var b in order)
        {
            b.SpriteStart = total;
            total += b.SpriteCount;
            sprites += b.SpriteCount;
        }
        Ensure(ref all, total);
        foreach (var b in order)
        {
            Array.Copy(b.Meshes, 0, all, b.MeshStart, b.MeshCount);
            Array.Copy(b.Sprites, 0, all, b.SpriteStart, b.SpriteCount);
        }
        Upload(all, total);
    }

    /// <summary>
    /// Whether a unit <paramref name="size"/> pixels across is a sprite this frame: a mesh turns into a sprite below
    /// <paramref name="spritePixels"/>, a sprite back into a mesh only above <paramref name="meshPixels"/>.
    /// </summary>
    public static bool DrawsAsSprite(bool wasSprite, float size, float spritePixels, float meshPixels)
        => wasSprite ? size < meshPixels : size < spritePixels;

    private static ref UnitInstance Next(ref UnitInstance[] items, ref int count)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        return ref items[count++];
    }

    private static void Ensure(ref UnitInstance[] array, int n)
    {
        if (array.Length < n)
        {
            array = new UnitInstance[Math.Max(n, array.Length * 2)];
        }
    }

    /// <summary>The turn about the battlefield's vertical (radians) of a direction on the ground.</summary>
    private static float YawOf(Vector3 direction) => MathF.Atan2(direction.Y, direction.X);

    /// <summary>The turn about the vertical of a rotation (its heading, whatever else it does).</summary>
    private static float YawOf(Quaternion rot) => YawOf(Vector3.Transform(Vector3.UnitX, rot));

    /// <summary>Makes a type's vertex animation texture and sprites now (at start-up) rather than on the frame it is first seen.</summary>
    public void Prepare(BakeInfos bake, WarCameraView view)
    {
        if (!bake.IsEmpty)
        {
            BatchOf(bake, view);
        }
    }

    private Batch BatchOf(BakeInfos bake, WarCameraView view)
    {
        if (!batches.TryGetValue(bake, out var b))
        {
            var vat = new UnitVat(bake);
            b = new Batch(vat, RenderAtlas(vat, bake, view), bake);
            batches.Add(bake, b);
            order.Add(b);
        }
        return b;
    }

    /// <summary>
    /// Renders a type's sprites: every cell's unit stands in one grid across an orthographic view from the battle
    /// camera's direction, and the whole atlas is one instanced draw of the type's mesh.
    /// </summary>
    private UnitSpriteAtlas? RenderAtlas(UnitVat vat, BakeInfos bake, WarCameraView view)
    {
        float r = bake.BoundingRadius;
        if (r <= 0f || vat.VertexCount == 0)
        {
            return null;
        }
        int cols = UnitSpriteAtlas.FACINGS;
        int rows = UnitSpriteAtlas.ROWS;
        var target = Raylib.LoadRenderTexture(cols * UnitSpriteAtlas.CELL, rows * UnitSpriteAtlas.CELL);
        var right = view.Right;
        var up = view.Up;
        var forward = view.Forward;
        var centre = new Vector3(0f, 0f, 0f);
        var cells = new UnitInstance[cols * rows];
        for (int clip = 0; clip < 3; clip++)
        {
            int frames = bake.Anims[clip]?.Frames.Count ?? 0;
            for (int s = 0; s < UnitSpriteAtlas.SAMPLES; s++)
            {
                for (int f = 0; f < cols; f++)
                {
                    int row = clip * UnitSpriteAtlas.SAMPLES + s;
                    var at = centre + right * ((f + 0.5f - cols * 0.5f) * 2f * r) + up * ((rows * 0.5f - row - 0.5f) * 2f * r);
                    ref var it = ref cells[row * cols + f];
                    it.Rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, f * 2f * MathF.PI / cols);
                    it.Pos = at;
                    it.Frame = vat.ClipStart[clip] + UnitSpriteAtlas.FrameOf(s, frames);
                    it.Team = new Color32(255, 255, 255, 0);
                }
            }
        }
        Upload(cells, cells.Length);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        var camera = new Camera3D(WorldSpace.ToRender(centre - forward * 200f), WorldSpace.ToRender(centre), WorldSpace.ToRender(up),
            rows * 2f * r, CameraProjection.Orthographic);
        Raylib.BeginMode3D(camera);
        Rlgl.DisableColorBlend();
        BeginMeshes(1f);
        DrawMeshes(vat, 0, cells.Length);
        EndDraws();
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // Read back once: for the part of the cells the units cover, and into a plain texture (the render
        // target's depth buffer is as large as the atlas and is not needed again).
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        var content = ContentBounds(image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Point sampling: alpha marks team faces, and blending texels would blur that mark into the edges.
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new UnitSpriteAtlas(texture, r, YawOf(forward), content);
    }

    /// <summary>
    /// The part of a cell (0..1 from its bottom-left corner) that any cell's unit covers: the quads are cut to it,
    /// as the bounding square is mostly empty and every empty pixel still costs the rasteriser.
    /// </summary>
    private static Vector4 ContentBounds(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        int w = image.Width;
        int h = image.Height;
        int cell = UnitSpriteAtlas.CELL;
        int minX = cell, minY = cell, maxX = -1, maxY = -1;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (colors[y * w + x].A < 64)
                {
                    continue;
                }
                int cx = x % cell;
                int cy = y % cell;
                minX = Math.Min(minX, cx);
                maxX = Math.Max(maxX, cx);
                minY = Math.Min(minY, cy);
                maxY = Math.Max(maxY, cy);
            }
        }
        Raylib.UnloadImageColors(colors);
        if (maxX < 0)
        {
            return new Vector4(0f, 0f, 1f, 1f);
        }
        // The image's rows run as the texture's (bottom first); one pixel of slack each side.
        return new Vector4(Math.Max(0, minX - 1) / (float)cell, Math.Max(0, minY - 1) / (float)cell,
            Math.Min(cell, maxX + 2) / (float)cell, Math.Min(cell, maxY + 2) / (float)cell);
    }

    private void Upload(UnitInstance[] items, int count)
    {
        if (count == 0)
        {
            return;
        }
        ringAt = (ringAt + 1) % RING;
        if (count > ringCapacity[ringAt])
        {
            if (ringCapacity[ringAt] > 0)
            {
                Rlgl.UnloadVertexBuffer(ring[ringAt]);
            }
            ringCapacity[ringAt] = Math.Max(count, Math.Max(1024, ringCapacity[ringAt] * 2));
            ring[ringAt] = Rlgl.LoadVertexBuffer(null, ringCapacity[ringAt] * UnitInstance.SIZE, true);
        }
        instanceVbo = ring[ringAt];
        fixed (UnitInstance* p = items)
        {
            Rlgl.UpdateVertexBuffer(instanceVbo, p, count * UnitInstance.SIZE, 0);
        }
    }

    /// <summary>Each type's meshes, then its sprites, inside the 3D pass (the camera's matrices are current).</summary>
    /// <summary>The units take the battlefield theme's light, as the ground they stand on.</summary>
    public void SetLight(Vector3 sunDirection, Vector3 key, Vector3 sky, Vector3 ground) => shader.SetLight(sunDirection, key, sky, ground);

    public void Draw(WarCameraView view)
    {
        if (Count == 0)
        {
            return;
        }
        BeginMeshes(0f);
        foreach (var b in order)
        {
            if (b.MeshCount > 0)
            {
                DrawMeshes(b.Vat, b.MeshStart, b.MeshCount);
            }
        }
        if (sprites > 0)
        {
            BeginSprites(view);
            foreach (var b in order)
            {
                if (b.SpriteCount > 0)
                {
                    DrawSprites(b, b.SpriteStart, b.SpriteCount);
                }
            }
        }
        EndDraws();
    }

    private void BeginMeshes(float atlasMode)
    {
        // Whatever the immediate-mode batch holds goes first, as it would with any other draw.
        Rlgl.DrawRenderBatchActive();
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.EnableShader(shader.Shader.Id);
        Rlgl.SetUniformMatrix(shader.MvpLoc, mvp);
        int slot = 0;
        Rlgl.SetUniform(shader.VatLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(shader.AtlasModeLoc, &atlasMode, (int)ShaderUniformDataType.Float, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawMeshes(UnitVat vat, int start, int count)
    {
        int n = vat.VertexCount;
        Rlgl.SetUniform(shader.VertexCountLoc, &n, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableTexture(vat.Texture);
        Rlgl.EnableVertexArray(vat.Vao);
        PointInstances(start, UnitCrowdShader.ROT_ATTRIB);
        Rlgl.DrawVertexArrayInstanced(0, n, count);
        DrawStats.Draw((long)n * count);
    }

    private void BeginSprites(WarCameraView view)
    {
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.EnableShader(spriteShader.Shader.Id);
        Rlgl.SetUniformMatrix(spriteShader.MvpLoc, mvp);
        int slot = 0;
        Rlgl.SetUniform(spriteShader.AtlasLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        SetVec3(spriteShader.EyeLoc, view.LocalPosition);
        SetVec3(spriteShader.RightLoc, view.Right);
        SetVec3(spriteShader.UpLoc, view.Up);
        var cells = new Vector2(UnitSpriteAtlas.FACINGS, UnitSpriteAtlas.ROWS);
        Rlgl.SetUniform(spriteShader.CellsLoc, &cells, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private void DrawSprites(Batch b, int start, int count)
    {
        float r = b.Atlas!.Radius;
        Rlgl.SetUniform(spriteShader.RadiusLoc, &r, (int)ShaderUniformDataType.Float, 1);
        var trim = b.Atlas.Content;
        Rlgl.SetUniform(spriteShader.TrimLoc, &trim, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableTexture(b.Atlas.Texture.Id);
        Rlgl.EnableVertexArray(spriteVao);
        PointInstances(start, UnitCrowdShader.PLACE_ATTRIB);
        Rlgl.DrawVertexArrayInstanced(0, 6, count);
        DrawStats.Draw(6L * count);
    }

    /// <summary>Points the bound vertex array's instance attributes (from <paramref name="first"/> on) at the records from <paramref name="start"/>.</summary>
    private void PointInstances(int start, uint first)
    {
        Rlgl.EnableVertexBuffer(instanceVbo);
        int at = start * UnitInstance.SIZE;
        Rlgl.SetVertexAttribute(UnitCrowdShader.ROT_ATTRIB, 4, RL_FLOAT, false, UnitInstance.SIZE, at);
        Rlgl.SetVertexAttribute(UnitCrowdShader.PLACE_ATTRIB, 4, RL_FLOAT, false, UnitInstance.SIZE, at + 16);
        Rlgl.SetVertexAttribute(UnitCrowdShader.TEAM_ATTRIB, 4, RL_UNSIGNED_BYTE, true, UnitInstance.SIZE, at + 32);
        for (uint a = first; a <= UnitCrowdShader.TEAM_ATTRIB; a++)
        {
            Rlgl.EnableVertexAttribute(a);
            Rlgl.SetVertexAttributeDivisor(a, 1);
        }
    }

    private static void EndDraws()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>A new battle's bakes replace the old: their textures and arrays go.</summary>
    public void Forget()
    {
        foreach (var b in order)
        {
            b.Vat.Dispose();
            b.Atlas?.Dispose();
        }
        batches.Clear();
        order.Clear();
        meshes = sprites = 0;
    }

    public void Dispose()
    {
        Forget();
        for (int i = 0; i < RING; i++)
        {
            if (ringCapacity[i] > 0)
            {
                Rlgl.UnloadVertexBuffer(ring[i]);
                ringCapacity[i] = 0;
            }
        }
        Rlgl.UnloadVertexArray(spriteVao);
        shader.Dispose();
        spriteShader.Dispose();
    }
}
