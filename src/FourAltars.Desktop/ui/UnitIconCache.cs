using System.Numerics;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop.UI;

/// <summary>
/// Unit icons for the windows (sprites named after the troop type), rendered in the window the
/// first time a window asks for one, a couple per frame so no frame stalls.
/// </summary>
public sealed class UnitIconCache : IDisposable
{
    private const int WIDTH = 128;
    private const int HEIGHT = 256;
    private const int PER_FRAME = 2;

    private readonly Dictionary<string, RenderTexture2D> icons = new(StringComparer.Ordinal);
    private readonly Queue<TroopType> pending = new();
    private readonly HashSet<TroopType> queued = new();
    private readonly UnitMeshAnim anim = new(UnitMaterial.Load(UnitMaterial.UNIT_MATERIAL_PATH + "ICON_0")!);
    private readonly GpuMesh gpu = new();
    private readonly UnitShader shader;

    public UnitIconCache(UnitShader shader)
    {
        this.shader = shader;
    }

    /// <summary>The icon's texture if rendered; otherwise asks for it and returns false.</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        if (icons.TryGetValue(name, out RenderTexture2D rt))
        {
            texture = rt.Texture;
            return true;
        }
        texture = default;
        if (Enum.TryParse(name, out TroopType type) && type != TroopType.DEFAULT && queued.Add(type))
        {
            pending.Enqueue(type);
        }
        return false;
    }

    /// <summary>Renders a few asked-for icons; call outside any drawing mode.</summary>
    public void RenderPending()
    {
        for (int n = 0; n < PER_FRAME && pending.Count > 0; n++)
        {
            TroopType type = pending.Dequeue();
            BakeInfos? bake = UnitArt.GetBake(type);
            if (bake == null)
            {
                continue;
            }
            anim.Clear();
            anim.AppendUnit(bake, bake.Anims[(int)UnitAnimType.IDLE]!.Frames[0], FMath.FacingOf(0.8f, -0.6f), Vector3.Zero);
            Camera3D cam = IconCamera.Frame(anim.verticesList, WIDTH, HEIGHT);
            anim.FillToMesh(0);
            gpu.Upload(anim.umaMeshList[0].UMAM);
            RenderTexture2D rt = Raylib.LoadRenderTexture(WIDTH, HEIGHT);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.BeginMode3D(cam);
            shader.Use(anim.mat);
            gpu.Draw(shader.Material, WorldSpace.Root);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            icons[type.ToString()] = rt;
        }
    }

    public void Dispose()
    {
        foreach (RenderTexture2D rt in icons.Values)
        {
            Raylib.UnloadRenderTexture(rt);
        }
        icons.Clear();
        gpu.Dispose();
    }
}
