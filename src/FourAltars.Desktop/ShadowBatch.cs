using FourAltars.Presentation;
using System.Numerics;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// Soft round shadows on the ground under units: one quad each, textured with a faded disc, drawn in one
/// batch without depth writes. The arrays and the GPU buffers grow to the largest count seen and are reused.
/// </summary>
public sealed class ShadowBatch : IDisposable
{
    private const int TEXTURE_SIZE = 32;

    /// <summary>Radius of the dark core as a share of the shadow's radius; the rim fades out beyond it.</summary>
    public const float CORE = 0.55f;

    /// <summary>The shadow's colour, and its opacity at the core (0 to 255).</summary>
    public static readonly Color32 Shade = new(20, 16, 28, 120);

    /// <summary>Shadows are squashed along the map's rows, as if the light came from the north.</summary>
    public const float SQUASH = 0.8f;

    private Mesh mesh;
    private int capacity;
    private int count;
    private Vector3[] pos = new Vector3[6 * 256];
    private Vector2[] uv = new Vector2[6 * 256];
    private Texture2D disc;
    private Material material;

    public ShadowBatch()
    {
        disc = LoadDisc();
        material = Raylib.LoadMaterialDefault();
        Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, disc);
    }

    /// <summary>The shadow texture on the GPU, filtered and clamped.</summary>
    public static Texture2D LoadDisc()
    {
        var disc = Raylib.LoadTextureFromImage(Raylib.GenImageColor(TEXTURE_SIZE, TEXTURE_SIZE, Color.Blank));
        Raylib.UpdateTexture(disc, DiscPixels(TEXTURE_SIZE));
        Raylib.SetTextureFilter(disc, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(disc, TextureWrap.Clamp);
        return disc;
    }

    /// <summary>The shadow texture: a dark core that fades linearly to nothing at the rim (RGBA bytes).</summary>
    public static byte[] DiscPixels(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = d <= CORE ? 1f : Math.Clamp((1f - d) / (1f - CORE), 0f, 1f);
                int i = 4 * (y * size + x);
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (Shade.R, Shade.G, Shade.B, (byte)MathF.Round(Shade.A * a));
            }
        }
        return px;
    }

    public void Begin() => count = 0;

    /// <summary>A shadow at a battle-space ground point (x, y), radius in world units.</summary>
    public void Add(float x, float y, float radius)
    {
        if (count + 6 > pos.Length)
        {
            Array.Resize(ref pos, pos.Length * 2);
            Array.Resize(ref uv, uv.Length * 2);
        }
        float rx = radius;
        float ry = radius * SQUASH;
        var a = new Vector3(x - rx, y - ry, -0.015f);
        var b = new Vector3(x + rx, y - ry, -0.015f);
        var c = new Vector3(x + rx, y + ry, -0.015f);
        var d = new Vector3(x - rx, y + ry, -0.015f);
        // Counter-clockwise in x-y: on the battlefield's mirrored axes that faces the viewer above.
        Put(a, new Vector2(0f, 0f));
        Put(b, new Vector2(1f, 0f));
        Put(c, new Vector2(1f, 1f));
        Put(a, new Vector2(0f, 0f));
        Put(c, new Vector2(1f, 1f));
        Put(d, new Vector2(0f, 1f));
    }

    private void Put(Vector3 p, Vector2 t)
    {
        pos[count] = p;
        uv[count] = t;
        count++;
    }

    public void Draw()
    {
        if (count == 0)
        {
            return;
        }
        Ensure(count);
        Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(pos, 0, count), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, new ReadOnlySpan<Vector2>(uv, 0, count), 0);
        var m = mesh;
        m.VertexCount = count;
        m.TriangleCount = count / 3;
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(m, material, WorldSpace.ForRenderer(WorldSpace.Root));
        DrawStats.Draw(count);
        Rlgl.EnableDepthMask();
    }

    private unsafe void Ensure(int n)
    {
        if (n <= capacity)
        {
            return;
        }
        if (capacity > 0)
        {
            Raylib.UnloadMesh(mesh);
        }
        capacity = Math.Max(n, Math.Max(6 * 256, capacity * 2));
        capacity -= capacity % 6;
        mesh = new Mesh(capacity, capacity / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        Raylib.UploadMesh(ref mesh, true);
    }

    public void Dispose()
    {
        if (capacity > 0)
        {
            Raylib.UnloadMesh(mesh);
            capacity = 0;
        }
        Raylib.UnloadTexture(disc);
    }
}
