using System.Numerics;
using FourAltars.Foundation;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Particles;
using Raylib_cs;

namespace FourAltars.Desktop.Battleview;

/// <summary>
/// Draws what the battle's presentation managers leave each frame: health bars, target lines and markers,
/// effects (smoke covering, light adding up) in the 3D pass, and the minimap texture in the 2D pass.
/// </summary>
public sealed class BattleEffectsRenderer : IDisposable
{
    private static readonly Color32 LostLife = new(48, 20, 18, 235);
    private static readonly Color32 Life = new(96, 214, 88, 255);
    private static readonly Color MinimapFrame = new(18, 20, 24, 230);

    public readonly BattlePresentationManagers Managers;
    private readonly EffectGpuMesh bars = new();
    private readonly EffectGpuMesh lines = new();
    private readonly EffectGpuMesh smoke = new();
    private readonly EffectGpuMesh light = new();
    private Texture2D atlas;
    private Texture2D barStrip;
    private Texture2D white;
    private Texture2D minimap;
    private Material atlasMat;
    private Material barMat;
    private Material plainMat;
    private int minimapVersion = -1;
    private int minimapSize;
    private bool loaded;

    public BattleEffectsRenderer(BattlePresentationManagers managers) => Managers = managers;

    /// <summary>The battle camera as the bars, flags and sprites turn to it; call once per display frame.</summary>
    public void UpdateCamera(WarCameraView view) => Managers.Camera.Set(view.LocalPosition, view.Right, view.Up);

    private void Load()
    {
        loaded = true;
        atlas = Texture(ParticleAtlas.BuildPixels(), ParticleAtlas.CELL_COUNT * ParticleAtlas.DEFAULT_CELL_SIZE, ParticleAtlas.DEFAULT_CELL_SIZE, TextureFilter.Bilinear);
        // The bars' strip: the lost colour below u = 0.5, the life colour from it, sampled without blending.
        var strip = new byte[4 * 4];
        for (int i = 0; i < 4; i++)
        {
            Color32 c = i < 2 ? LostLife : Life;
            (strip[4 * i], strip[4 * i + 1], strip[4 * i + 2], strip[4 * i + 3]) = (c.R, c.G, c.B, c.A);
        }
        barStrip = Texture(strip, 4, 1, TextureFilter.Point);
        white = Texture([255, 255, 255, 255], 1, 1, TextureFilter.Point);
        atlasMat = MaterialWith(atlas);
        barMat = MaterialWith(barStrip);
        plainMat = MaterialWith(white);
    }

    private static Texture2D Texture(byte[] rgba, int w, int h, TextureFilter filter)
    {
        Image img = Raylib.GenImageColor(w, h, Color.Blank);
        Texture2D t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.UpdateTexture(t, rgba);
        Raylib.SetTextureFilter(t, filter);
        return t;
    }

    private static Material MaterialWith(Texture2D texture)
    {
        Material m = Raylib.LoadMaterialDefault();
        Raylib.SetMaterialTexture(ref m, MaterialMapIndex.Albedo, texture);
        return m;
    }

    /// <summary>The 3D pass, between BeginMode3D and EndMode3D, after the opaque battlefield and units.</summary>
    public void Draw3D()
    {
        if (!loaded)
        {
            Load();
        }
        BattlePresentationManagers m = Managers;
        bars.Sync(m.LiveBars.lbRenderMesh, false);
        lines.Sync(m.MarkerMesh.Mesh, true);
        smoke.Sync(m.ParticleMesh.AlphaMesh, true);
        light.Sync(m.ParticleMesh.AdditiveMesh, true);
        // The battlefield's axes are mirrored into the renderer's: faces come in either winding.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        lines.Draw(plainMat);
        smoke.Draw(atlasMat);
        Raylib.BeginBlendMode(BlendMode.Additive);
        light.Draw(atlasMat);
        Raylib.EndBlendMode();
        bars.Draw(barMat);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The minimap in the 2D pass, filling the given screen rectangle, framed.</summary>
    /// <summary>The minimap in the rectangle, with the camera's view outlined on it when a view is given.</summary>
    public void DrawMinimap(Rectangle rect, FourAltars.Presentation.Camera.WarCameraView? view = null)
    {
        if (!loaded)
        {
            Load();
        }
        var mini = Managers.MiniMap;
        if (!mini.IsSetup)
        {
            return;
        }
        if (minimapSize != mini.RenderTexSize)
        {
            if (minimapSize > 0)
            {
                Raylib.UnloadTexture(minimap);
            }
            minimapSize = mini.RenderTexSize;
            minimap = Texture(mini.Pixels, minimapSize, minimapSize, TextureFilter.Point);
            minimapVersion = mini.Version;
        }
        if (minimapVersion != mini.Version)
        {
            Raylib.UpdateTexture(minimap, mini.Pixels);
            minimapVersion = mini.Version;
        }
        Raylib.DrawRectangleRec(new Rectangle(rect.X - 3, rect.Y - 3, rect.Width + 6, rect.Height + 6), MinimapFrame);
        Raylib.DrawTexturePro(minimap, new Rectangle(0, 0, minimapSize, minimapSize), rect, Vector2.Zero, 0f, Color.White);
        Span<Vector2> quad = stackalloc Vector2[4];
        if (view != null && mini.TryGetViewQuad(view, quad))
        {
            // The outline is cut at the minimap's edge when the view reaches past the map.
            Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
            float thick = MathF.Max(1.5f, rect.Width / 110f);
            for (int i = 0; i < 4; i++)
            {
                Vector2 a = quad[i];
                Vector2 b = quad[(i + 1) % 4];
                Raylib.DrawLineEx(new Vector2(rect.X + a.X * rect.Width, rect.Y + a.Y * rect.Height),
                    new Vector2(rect.X + b.X * rect.Width, rect.Y + b.Y * rect.Height), thick, ViewOutline);
            }
            Raylib.EndScissorMode();
        }
    }

    private static readonly Color ViewOutline = new(255, 255, 255, 230);

    /// <summary>The cell under a screen point inside the minimap's rectangle; false elsewhere.</summary>
    public bool TryMinimapCell(Vector2 screen, Rectangle rect, out WarPos cell)
    {
        cell = default;
        if (!Managers.MiniMap.IsSetup || !Raylib.CheckCollisionPointRec(screen, rect))
        {
            return false;
        }
        return Managers.MiniMap.TryGetScenePosAtNormalized((screen.X - rect.X) / rect.Width, (screen.Y - rect.Y) / rect.Height, out cell);
    }

    public void Dispose()
    {
        bars.Dispose();
        lines.Dispose();
        smoke.Dispose();
        light.Dispose();
        if (loaded)
        {
            Raylib.UnloadTexture(atlas);
            Raylib.UnloadTexture(barStrip);
            Raylib.UnloadTexture(white);
            loaded = false;
        }
        if (minimapSize > 0)
        {
            Raylib.UnloadTexture(minimap);
            minimapSize = 0;
        }
    }
}
