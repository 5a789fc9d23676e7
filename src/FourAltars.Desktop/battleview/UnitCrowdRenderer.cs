using System.Numerics;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// Draws the battle's units from their bakes on the GPU: once per display frame the poses of the units in view
/// are written as instance records, grouped by troop type and level of detail, into one persistent buffer
/// uploaded in one call; each type is then one instanced draw of its full mesh, one of its middle-distance mesh
/// and one of its sprites. The level follows the unit's size on screen (<see cref="UnitDetailSizes"/>). Nothing
/// is allocated per frame once the buffers have grown.
/// </summary>
public sealed unsafe class UnitCrowdRenderer : IDisposable
{
    private const int RL_FLOAT = 0x1406;
    private const int RL_UNSIGNED_BYTE = 0x1401;
    // The instance lists of a type: one per level, and the units changing level apart (they take the dithering
    // shaders).
    private const int LISTS = 6;
    private const int FULL = (int)UnitDrawDetail.Full;
    private const int SPRITE = (int)UnitDrawDetail.Sprite;
    private const int MIDDLE = (int)UnitDrawDetail.Middle;
    private const int FULL_FADING = 3;
    private const int MIDDLE_FADING = 4;
    private const int SPRITE_FADING = 5;

    /// <summary>The order the lists are drawn and laid out in the instance buffer.</summary>
    private static readonly int[] DrawOrder = [FULL, MIDDLE, FULL_FADING, MIDDLE_FADING, SPRITE, SPRITE_FADING];
    private static readonly int[] SpriteLists = [SPRITE, SPRITE_FADING];

    private readonly UnitCrowdShader shader = new();
    private readonly UnitCrowdShader ditherShader = new(dither: true);
    private readonly UnitCrowdShader atlasShader = new(atlas: true);
    private UnitCrowdShader meshShader;
    private readonly UnitSpriteShader spriteShader = new();
    private readonly UnitSpriteShader spriteDitherShader = new(dither: true);
    private readonly UnitShadowShader shadowShader = new();
    private readonly QuadBuffer<SpriteVertex> spriteQuads = new(
        new(UnitSpriteShader.POS_ATTRIB, 3, RL_FLOAT, false, 0),
        new(UnitSpriteShader.UV_ATTRIB, 2, RL_FLOAT, false, 12),
        new(UnitSpriteShader.TEAM_ATTRIB, 4, RL_UNSIGNED_BYTE, true, 20),
        new(UnitSpriteShader.FOG_FADE_ATTRIB, 2, RL_FLOAT, false, 24));
    private readonly QuadBuffer<ShadowVertex> shadowQuads = new(
        new(UnitShadowShader.POS_ATTRIB, 3, RL_FLOAT, false, 0),
        new(UnitShadowShader.UV_ATTRIB, 2, RL_FLOAT, false, 12),
        new(UnitShadowShader.STRENGTH_ATTRIB, 1, RL_FLOAT, false, 20));
    private Field.FieldFog fog = Field.FieldFog.None;
    private int total;
    // The first sprite's record: the sprites follow the meshes in the instance buffer.
    private int spriteBase;
    private int shadowCount;
    private readonly Dictionary<BakeInfos, Batch> batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> order = [];
    private UnitInstance[] all = new UnitInstance[1024];
    // A ring of instance buffers: a buffer the renderer may still be reading for an earlier frame is not written
    // (writing it would wait for that frame to be drawn).
    private const int RING = 3;
    private readonly uint[] ring = new uint[RING];
    private readonly int[] ringCapacity = new int[RING];
    private int ringAt;
    private uint instanceVbo;
    private readonly int[] counts = new int[LISTS];
    private readonly int[] units = new int[3];

    private sealed class Batch(UnitVat vat, UnitVat? middle, UnitSpriteAtlas? atlas, float shadow)
    {
        public readonly UnitVat Vat = vat;
        public readonly float Shadow = shadow;
        public readonly UnitVat? Middle = middle;
        public readonly UnitSpriteAtlas? Atlas = atlas;
        public readonly UnitInstance[][] Items = [new UnitInstance[64], new UnitInstance[64], new UnitInstance[64], new UnitInstance[64], new UnitInstance[64], new UnitInstance[64]];
        public readonly int[] Counts = new int[LISTS];
        public readonly int[] Starts = new int[LISTS];
    }

    public UnitCrowdRenderer()
    {
        meshShader = shader;
    }

    public bool IsValid => shader.IsValid && ditherShader.IsValid && atlasShader.IsValid && spriteShader.IsValid && spriteDitherShader.IsValid && shadowShader.IsValid;

    /// <summary>Sprites are used (on by default; off, no unit is a sprite whatever its size).</summary>
    public bool SpritesOn = true;

    /// <summary>The units cast shadows (on by default).</summary>
    public bool ShadowsOn = true;

    /// <summary>Middle-distance meshes are used (on by default).</summary>
    public bool MiddleOn = true;

    /// <summary>The switching sizes in use (the benchmark and tests move them; the game keeps the defaults).</summary>
    public UnitDetailSizes Sizes = UnitDetailSizes.Default;

    /// <summary>Units written in the last <see cref="Build"/> (a unit changing level counts at its new one).</summary>
    public int Count => units[FULL] + units[MIDDLE] + units[SPRITE];

    public int MeshCount => units[FULL];

    public int MiddleCount => units[MIDDLE];

    public int SpriteCount => units[SPRITE];

    /// <summary>
    /// Writes the instance records of the units in <paramref name="volume"/>, seen through <paramref name="view"/>
    /// at display time <paramref name="now"/> (seconds), and uploads them.
    /// </summary>
    public void Build(UnitMeshAnimManager manager, UnitDrawVolume volume, WarCameraView view, float now)
    {
        Array.Clear(units);
        foreach (var b in order)
        {
            Array.Clear(b.Counts);
        }
        var eye = view.LocalPosition;
        var forward = view.Forward;
        float camYaw = YawOf(forward);
        float pixelsAtOne = PixelsAtOne(view);
        var sizes = Sizes;
        var list = manager.unitMeshAnimList;
        BakeInfos? lastBake = null;
        Batch? last = null;
        bool hasMiddle = false, hasSprite = false;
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
                    hasMiddle = MiddleOn && last.Middle != null;
                    hasSprite = SpritesOn && last.Atlas != null;
                }
                var b = last!;
                float depth = MathF.Max(0.01f, Vector3.Dot(p.Pos - eye, forward));
                float size = 2f * r * pixelsAtOne / depth;
                var detail = sizes.Choose(p.DrawnDetail, size, hasMiddle, hasSprite);
                var from = p.FadingFrom;
                float fadeStart = p.FadeStart;
                if (float.IsNegativeInfinity(fadeStart))
                {
                    // First drawn: it comes in at its level.
                    from = detail;
                    p.Ctrl.FadingFrom = from;
                    p.Ctrl.FadeStart = fadeStart = now;
                    p.Ctrl.DrawnDetail = detail;
                }
                else if (detail != p.DrawnDetail)
                {
                    // Only a switch visits the controller: the pose carries what it was drawn at.
                    from = p.DrawnDetail;
                    p.Ctrl.FadingFrom = from;
                    p.Ctrl.FadeStart = fadeStart = now;
                    p.Ctrl.DrawnDetail = detail;
                }
                float t = from == detail ? 1f : UnitDetailFade.Progress(fadeStart, now);
                Put(b, detail, t, p, team, b.Shadow, camYaw);
                units[(int)detail]++;
                if (t < 1f && Offers(b, from))
                {
                    // The level it leaves, on the other pixels, casting no second shadow.
                    Put(b, from, -t, p, team, 0f, camYaw);
                }
            }
        }
        total = 0;
        Array.Clear(counts);
        foreach (int level in DrawOrder)
        {
            foreach (var b in order)
            {
                b.Starts[level] = total;
                total += b.Counts[level];
                counts[level] += b.Counts[level];
            }
        }
        Ensure(ref all, total);
        foreach (var b in order)
        {
            for (int level = 0; level < LISTS; level++)
            {
                Array.Copy(b.Items[level], 0, all, b.Starts[level], b.Counts[level]);
            }
        }
        // The meshes take their records as instanced attributes; sprites and shadows are quads worked out here.
        spriteBase = counts[FULL] + counts[MIDDLE] + counts[FULL_FADING] + counts[MIDDLE_FADING];
        Upload(all, spriteBase);
        WriteSprites(view);
        WriteShadows(view, pixelsAtOne);
    }

    /// <summary>Each sprite record's quad: camera-facing, pulled towards the eye by the unit's radius (so the ground does not cut its lower half) and shrunk to cover the same pixels, cut to the part of its cell the unit covers.</summary>
    private void WriteSprites(WarCameraView view)
    {
        int n = total - spriteBase;
        if (n == 0)
        {
            return;
        }
        spriteQuads.Reserve(n);
        var v = spriteQuads.Vertices;
        var eye = view.LocalPosition;
        var right = view.Right;
        var up = view.Up;
        var haze = fog;
        foreach (int level in SpriteLists)
        {
            foreach (var b in order)
            {
                int end = b.Starts[level] + b.Counts[level];
                for (int i = b.Starts[level]; i < end; i++)
                {
                    WriteSprite(v, (i - spriteBase) * 4, all[i], b.Atlas!, eye, right, up, haze);
                }
            }
        }
        spriteQuads.Upload(n);
    }

    private static void WriteSprite(SpriteVertex[] v, int at, in UnitInstance it, UnitSpriteAtlas atlas, Vector3 eye, Vector3 right, Vector3 up, in Field.FieldFog haze)
    {
        const int cols = UnitSpriteAtlas.FACINGS;
        const int rows = UnitSpriteAtlas.ROWS;
        float r = atlas.Radius;
        int cell = (int)(it.Frame + 0.5f);
        var t = atlas.Content[cell];
        int col = cell % cols;
        int row = cell / cols;
        var toEye = eye - it.Pos;
        float d = MathF.Max(1e-4f, toEye.Length());
        float pull = MathF.Min(r, d * 0.5f);
        var centre = it.Pos + toEye * (pull / d);
        float k = r * (d - pull) / d;
        var across = right * k;
        var upward = up * k;
        var left = centre + across * (t.X * 2f - 1f);
        var rightSide = centre + across * (t.Z * 2f - 1f);
        var bottom = upward * (t.Y * 2f - 1f);
        var top = upward * (t.W * 2f - 1f);
        float u0 = (col + t.X) / cols;
        float u1 = (col + t.Z) / cols;
        // The atlas was rendered into a texture whose first row is the bottom of the picture.
        float v0 = 1f - (row + 1f - t.Y) / rows;
        float v1 = 1f - (row + 1f - t.W) / rows;
        // The haze where the unit stands, as the field's shaders work it out (render space is x, -z, -y).
        var where = new Vector3(it.Pos.X, -it.Pos.Z, -it.Pos.Y);
        float f = haze.Most * SmoothStep(haze.Start, haze.End, Vector3.Distance(where, haze.Eye));
        var team = it.Team;
        float fade = it.Fade;
        Corner(ref v[at], left + bottom, u0, v0, team, f, fade);
        Corner(ref v[at + 1], rightSide + bottom, u1, v0, team, f, fade);
        Corner(ref v[at + 2], rightSide + top, u1, v1, team, f, fade);
        Corner(ref v[at + 3], left + top, u0, v1, team, f, fade);
    }

    private static void Corner(ref SpriteVertex c, Vector3 battle, float u, float v, Color32 team, float fog, float fade)
    {
        c.Pos = new Vector3(battle.X, -battle.Z, -battle.Y);
        c.Uv = new Vector2(u, v);
        c.Team = team;
        c.Fog = fog;
        c.Fade = fade;
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The shadow quad of every record that casts one big enough to see: on the ground under the unit, squashed
    /// along the map's rows as the CPU-built shadows are, fading out as it shrinks on screen. One too small to see
    /// is left out here, so it costs the renderer nothing.
    /// </summary>
    private void WriteShadows(WarCameraView view, float pixelsAtOne)
    {
        shadowCount = 0;
        if (total == 0 || !ShadowsOn)
        {
            return;
        }
        shadowQuads.Reserve(total);
        var v = shadowQuads.Vertices;
        var eye = view.LocalPosition;
        var forward = view.Forward;
        const float lift = 0.015f;
        for (int i = 0; i < total; i++)
        {
            ref readonly var it = ref all[i];
            float s = it.Shadow;
            if (s <= 0f)
            {
                continue;
            }
            var ground = new Vector3(it.Pos.X, it.Pos.Y, 0f);
            float depth = MathF.Max(0.01f, Vector3.Dot(ground - eye, forward));
            float strength = UnitShadow.Strength(s * pixelsAtOne / depth);
            if (strength <= 0f)
            {
                continue;
            }
            float sy = s * ShadowBatch.SQUASH;
            int at = shadowCount * 4;
            // Render space is (x, -z, -y): the ground a little above the field.
            v[at] = new ShadowVertex { Pos = new Vector3(ground.X - s, lift, -(ground.Y - sy)), Uv = new Vector2(0f, 0f), Strength = strength };
            v[at + 1] = new ShadowVertex { Pos = new Vector3(ground.X + s, lift, -(ground.Y - sy)), Uv = new Vector2(1f, 0f), Strength = strength };
            v[at + 2] = new ShadowVertex { Pos = new Vector3(ground.X + s, lift, -(ground.Y + sy)), Uv = new Vector2(1f, 1f), Strength = strength };
            v[at + 3] = new ShadowVertex { Pos = new Vector3(ground.X - s, lift, -(ground.Y + sy)), Uv = new Vector2(0f, 1f), Strength = strength };
            shadowCount++;
        }
        shadowQuads.Upload(shadowCount);
    }

    private bool Offers(Batch b, UnitDrawDetail detail) => detail switch
    {
        UnitDrawDetail.Sprite => SpritesOn && b.Atlas != null,
        UnitDrawDetail.Middle => MiddleOn && b.Middle != null,
        _ => true,
    };

    /// <summary>A unit's record at one level, drawn on the share <paramref name="fade"/> of its pixels.</summary>
    private static void Put(Batch b, UnitDrawDetail detail, float fade, in UnitPose p, Color32 team, float shadow, float camYaw)
    {
        int list = detail == UnitDrawDetail.Sprite ? (fade < 1f ? SPRITE_FADING : SPRITE)
            : detail == UnitDrawDetail.Middle ? (fade < 1f ? MIDDLE_FADING : MIDDLE)
            : (fade < 1f ? FULL_FADING : FULL);
        ref var it = ref Next(ref b.Items[list], ref b.Counts[list]);
        it.Rot = p.Rot;
        it.Pos = p.Pos;
        it.Team = team;
        it.Shadow = shadow;
        it.Fade = fade;
        if (detail == UnitDrawDetail.Sprite)
        {
            var anim = p.Bake.Anims[(int)p.Clip];
            int sample = UnitSpriteAtlas.SampleOf(p.Frame, anim?.Frames.Count ?? 0);
            it.Frame = UnitSpriteAtlas.Cell(YawOf(p.Rot) - (camYaw - b.Atlas!.CameraYaw), (int)p.Clip, sample);
        }
        else
        {
            var vat = detail == UnitDrawDetail.Middle ? b.Middle! : b.Vat;
            it.Frame = vat.ClipStart[(int)p.Clip] + p.Frame;
        }
    }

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
            b = new Batch(vat, MiddleVat(bake), RenderAtlas(vat, bake, view), UnitShadow.Radius(bake.UType));
            batches.Add(bake, b);
            order.Add(b);
        }
        return b;
    }

    /// <summary>The type's middle-distance mesh, unless it has none or its clips do not match the full bake's frame for frame.</summary>
    private static UnitVat? MiddleVat(BakeInfos bake)
    {
        var middle = UnitMeshAnimManager.Instance.BakeMiddleNow(bake.UType);
        if (middle == null || middle.IsEmpty)
        {
            return null;
        }
        for (int c = 0; c < 3; c++)
        {
            if ((middle.Anims[c]?.Frames.Count ?? 0) != (bake.Anims[c]?.Frames.Count ?? 0))
            {
                return null;
            }
        }
        return new UnitVat(middle);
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
        BeginMeshes(atlasShader);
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
    /// The part of each cell (0..1 from its bottom-left corner) its unit covers: the quads are cut to it, as the
    /// bounding square is mostly empty and every empty pixel still costs the rasteriser.
    /// </summary>
    private static Vector4[] ContentBounds(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        int w = image.Width;
        int h = image.Height;
        int cell = UnitSpriteAtlas.CELL;
        int cols = w / cell;
        int cells = cols * (h / cell);
        var min = new (int X, int Y)[cells];
        var max = new (int X, int Y)[cells];
        Array.Fill(min, (cell, cell));
        Array.Fill(max, (-1, -1));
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
                // The image's rows run as the texture's (bottom first), so do the atlas's rows of cells.
                int c = (h / cell - 1 - y / cell) * cols + x / cell;
                min[c] = (Math.Min(min[c].X, cx), Math.Min(min[c].Y, cy));
                max[c] = (Math.Max(max[c].X, cx), Math.Max(max[c].Y, cy));
            }
        }
        Raylib.UnloadImageColors(colors);
        var bounds = new Vector4[cells];
        for (int c = 0; c < cells; c++)
        {
            if (max[c].X < 0)
            {
                // An empty cell draws nothing: a quad of no size.
                bounds[c] = Vector4.Zero;
                continue;
            }
            // One pixel of slack each side.
            bounds[c] = new Vector4(Math.Max(0, min[c].X - 1) / (float)cell, Math.Max(0, min[c].Y - 1) / (float)cell,
                Math.Min(cell, max[c].X + 2) / (float)cell, Math.Min(cell, max[c].Y + 2) / (float)cell);
        }
        return bounds;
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

    /// <summary>The units take the battlefield theme's light, as the ground they stand on.</summary>
    public void SetLight(Vector3 sunDirection, Vector3 key, Vector3 sky, Vector3 ground)
    {
        shader.SetLight(sunDirection, key, sky, ground);
        ditherShader.SetLight(sunDirection, key, sky, ground);
        atlasShader.SetLight(sunDirection, key, sky, ground);
    }

    /// <summary>
    /// The shadows of every unit written in the last <see cref="Build"/>, in one draw on the ground (inside the 3D
    /// pass, after the field and before anything that stands on it).
    /// </summary>
    public void DrawShadows()
    {
        if (shadowCount == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        long timing = DrawStats.BeginPass();
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.EnableShader(shadowShader.Shader.Id);
        Rlgl.SetUniformMatrix(shadowShader.MvpLoc, mvp);
        var shade = UnitShadowShader.Shade;
        Rlgl.SetUniform(shadowShader.ShadeLoc, &shade, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.DisableDepthMask();
        shadowQuads.Draw(0, shadowCount);
        Rlgl.EnableDepthMask();
        EndDraws();
        DrawStats.EndPass(timing, ref DrawStats.ShadowsMs);
    }

    /// <summary>Pixels a world unit covers at depth one.</summary>
    private static float PixelsAtOne(WarCameraView view) => view.PixelHeight / (2f * MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f));

    /// <summary>The battlefield's haze on near units and far sprites alike.</summary>
    public void SetFog(in Field.FieldFog fog)
    {
        this.fog = fog;
        shader.SetFog(fog);
        ditherShader.SetFog(fog);
        spriteShader.SetFog(fog);
        spriteDitherShader.SetFog(fog);
    }

    public void Draw(WarCameraView view)
    {
        if (Count == 0)
        {
            return;
        }
        long timing = DrawStats.BeginPass();
        BeginMeshes(shader);
        DrawMeshLists(FULL, MIDDLE);
        if (counts[FULL_FADING] + counts[MIDDLE_FADING] > 0)
        {
            BeginMeshes(ditherShader);
            DrawMeshLists(FULL_FADING, MIDDLE_FADING);
        }
        DrawStats.EndPass(timing, ref DrawStats.MeshesMs);
        if (counts[SPRITE] + counts[SPRITE_FADING] > 0)
        {
            timing = DrawStats.BeginPass();
            DrawSpriteList(spriteShader, SPRITE);
            DrawSpriteList(spriteDitherShader, SPRITE_FADING);
            DrawStats.EndPass(timing, ref DrawStats.SpritesMs);
        }
        EndDraws();
    }

    private void DrawMeshLists(int full, int middle)
    {
        foreach (var b in order)
        {
            if (b.Counts[full] > 0)
            {
                DrawMeshes(b.Vat, b.Starts[full], b.Counts[full]);
            }
            if (b.Counts[middle] > 0)
            {
                DrawMeshes(b.Middle!, b.Starts[middle], b.Counts[middle]);
            }
        }
    }

    private void DrawSpriteList(UnitSpriteShader with, int list)
    {
        if (counts[list] == 0)
        {
            return;
        }
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.EnableShader(with.Shader.Id);
        Rlgl.SetUniformMatrix(with.MvpLoc, mvp);
        int slot = 0;
        Rlgl.SetUniform(with.AtlasLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        foreach (var b in order)
        {
            if (b.Counts[list] > 0)
            {
                Rlgl.EnableTexture(b.Atlas!.Texture.Id);
                spriteQuads.Draw(b.Starts[list] - spriteBase, b.Counts[list]);
            }
        }
    }

    private void BeginMeshes(UnitCrowdShader shader)
    {
        meshShader = shader;
        // Whatever the immediate-mode batch holds goes first, as it would with any other draw.
        Rlgl.DrawRenderBatchActive();
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.EnableShader(shader.Shader.Id);
        Rlgl.SetUniformMatrix(shader.MvpLoc, mvp);
        int slot = 0;
        Rlgl.SetUniform(shader.VatLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawMeshes(UnitVat vat, int start, int count)
    {
        int n = vat.VertexCount;
        Rlgl.SetUniform(meshShader.VertexCountLoc, &n, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableTexture(vat.Texture);
        Rlgl.EnableVertexArray(vat.Vao);
        PointInstances(start);
        Rlgl.DrawVertexArrayInstanced(0, n, count);
        DrawStats.Draw((long)n * count);
    }




    /// <summary>Points the bound vertex array's instance attributes at the records from <paramref name="start"/>.</summary>
    private void PointInstances(int start)
    {
        Rlgl.EnableVertexBuffer(instanceVbo);
        int at = start * UnitInstance.SIZE;
        Rlgl.SetVertexAttribute(UnitCrowdShader.ROT_ATTRIB, 4, RL_FLOAT, false, UnitInstance.SIZE, at);
        Rlgl.SetVertexAttribute(UnitCrowdShader.PLACE_ATTRIB, 4, RL_FLOAT, false, UnitInstance.SIZE, at + 16);
        Rlgl.SetVertexAttribute(UnitCrowdShader.TEAM_ATTRIB, 4, RL_UNSIGNED_BYTE, true, UnitInstance.SIZE, at + 32);
        Rlgl.SetVertexAttribute(UnitCrowdShader.FADE_ATTRIB, 1, RL_FLOAT, false, UnitInstance.SIZE, at + 40);
        foreach (uint a in (ReadOnlySpan<uint>)[UnitCrowdShader.ROT_ATTRIB, UnitCrowdShader.PLACE_ATTRIB, UnitCrowdShader.TEAM_ATTRIB, UnitCrowdShader.FADE_ATTRIB])
        {
            Rlgl.EnableVertexAttribute(a);
            Rlgl.SetVertexAttributeDivisor(a, 1);
        }
    }

    private static void EndDraws()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>A new battle's bakes replace the old: their textures and arrays go.</summary>
    public void Forget()
    {
        foreach (var b in order)
        {
            b.Vat.Dispose();
            b.Middle?.Dispose();
            b.Atlas?.Dispose();
        }
        batches.Clear();
        order.Clear();
        Array.Clear(counts);
        Array.Clear(units);
        total = 0;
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
        shader.Dispose();
        ditherShader.Dispose();
        atlasShader.Dispose();
        spriteShader.Dispose();
        spriteDitherShader.Dispose();
        spriteQuads.Dispose();
        shadowQuads.Dispose();
        shadowShader.Dispose();
    }
}
