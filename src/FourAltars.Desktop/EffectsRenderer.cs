/*
 * Keeps GPU copies of four effect meshes (bars, markers, alpha and additive particles) and draws
 * them as see-through layers over the finished scene. The constructor builds two textures in code,
 * a particle atlas and a small bar strip, and binds each to a material. Upload compares mesh
 * versions and refreshes stale copies; Draw then uses whatever was last uploaded, so Upload comes
 * first in a frame. The window must be open from construction until Dispose, because textures and
 * meshes live in its graphics context.
 */
using System.Runtime.InteropServices;
using FourAltars.Presentation;
using FourAltars.Presentation.Particles;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// Draws what the battle's presentation managers leave behind each frame: live bars, target lines
/// and markers, and particles (alpha-blended and additive), over the units and without depth writes.
/// </summary>
public sealed class EffectsRenderer : IDisposable
{
    private readonly GpuMesh bars = new();
    private readonly GpuMesh markers = new();
    private readonly GpuMesh alphaParticles = new();
    private readonly GpuMesh additiveParticles = new();
    private readonly Texture2D atlas;
    private readonly Texture2D barStrip;
    private Material atlasMat;
    private Material barMat;
    private Material plainMat;

    public EffectsRenderer()
    {
        int cell = ParticleAtlas.DEFAULT_CELL_SIZE;
        // The atlas is one row of square cells, so its width is the cell size times the cell
        // count.
        atlas = Texture(ParticleAtlas.BuildPixels(cell), cell * ParticleAtlas.CELL_COUNT, cell, TextureFilter.Bilinear);
        // The bar's material: lost life to the left of u = 0.5, remaining life from it on.
        var strip = new byte[8 * 4];
        for (int i = 0; i < 8; i++)
        {
            var c = i < 4 ? new Color32(70, 24, 22, 230) : new Color32(96, 220, 84, 255);
            strip[i * 4] = c.R;
            strip[i * 4 + 1] = c.G;
            strip[i * 4 + 2] = c.B;
            strip[i * 4 + 3] = c.A;
        }
        // Point filtering keeps the edge between texels 3 and 4 hard; bilinear would blend the two
        // colours around u = 0.5.
        barStrip = Texture(strip, 8, 1, TextureFilter.Point);
        atlasMat = Raylib.LoadMaterialDefault();
        Raylib.SetMaterialTexture(ref atlasMat, MaterialMapIndex.Albedo, atlas);
        barMat = Raylib.LoadMaterialDefault();
        Raylib.SetMaterialTexture(ref barMat, MaterialMapIndex.Albedo, barStrip);
        plainMat = Raylib.LoadMaterialDefault();
    }

    /// <summary>
    /// Raylib reads the pixels through a raw pointer, so the array is pinned to stop the garbage
    /// collector moving it. The upload is complete when LoadTextureFromImage returns, so the pin
    /// can then be released, even after an exception.
    /// </summary>
    private static unsafe Texture2D Texture(byte[] rgba, int w, int h, TextureFilter filter)
    {
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, filter);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Uploads whatever changed since the last frame.</summary>
    public void Upload(BattlePresentationManagers m)
    {
        // The type test also skips a missing mesh. Bars carry no vertex colours because their
        // colour comes from the strip texture.
        if (m.LiveBars.lbRenderMesh is DynamicMesh lb && lb.Version != bars.UploadedVersion)
        {
            bars.UploadTextured(lb, hasColors: false);
        }
        if (m.MarkerMesh.Mesh.Version != markers.UploadedVersion)
        {
            markers.UploadTextured(m.MarkerMesh.Mesh, hasColors: true);
        }
        if (m.ParticleMesh.AlphaMesh.Version != alphaParticles.UploadedVersion)
        {
            alphaParticles.UploadTextured(m.ParticleMesh.AlphaMesh, hasColors: true);
        }
        if (m.ParticleMesh.AdditiveMesh.Version != additiveParticles.UploadedVersion)
        {
            additiveParticles.UploadTextured(m.ParticleMesh.AdditiveMesh, hasColors: true);
        }
    }

    /// <summary>Inside the 3D pass, after the opaque scene.</summary>
    public void Draw()
    {
        // Effect quads may face either way, so culling is off. With depth writes off, they are
        // still hidden by nearer solid geometry but do not hide one another.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        markers.Draw(plainMat, WorldSpace.Root);
        bars.Draw(barMat, WorldSpace.Root);
        alphaParticles.Draw(atlasMat, WorldSpace.Root);
        Raylib.BeginBlendMode(BlendMode.Additive);
        additiveParticles.Draw(atlasMat, WorldSpace.Root);
        Raylib.EndBlendMode();
        // Both states are global to the renderer and must be restored, or later drawing would
        // inherit them.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        bars.Dispose();
        markers.Dispose();
        alphaParticles.Dispose();
        additiveParticles.Dispose();
        Raylib.UnloadTexture(atlas);
        Raylib.UnloadTexture(barStrip);
    }
}
