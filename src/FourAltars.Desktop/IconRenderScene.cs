/*
 * Each Update renders one troop type through RenderIcon, which poses the unit, fits the camera,
 * draws into an off-screen texture, reads it back and writes a PNG file. Draw only shows that
 * texture and the progress. The fields next and failure hold the job's state, and IsFinished is
 * worked out from them, so a failure in Load or in writing a file ends the job.
 */
using System.Numerics;
using FourAltars.Data;
using FourAltars.Platform;
using FourAltars.Presentation;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// Renders each troop type's icon (256 x 512 RGBA, transparent outside the unit) into a folder, one
/// type per frame, named after the type. Drawn at twice the size and filtered down for smooth edges.
/// </summary>
public sealed class IconRenderScene(string folder) : IDesktopScene
{
    public const int TEX_WIDTH = 256;
    public const int TEX_HEIGHT = 512;
    private const int Supersample = 2;

    private Dictionary<TroopType, BakeInfos> bakes = [];
    private readonly UnitMeshAnim anim = new(UnitMaterial.Load(UnitMaterial.UNIT_MATERIAL_PATH + "ICON_0")!);
    private readonly GpuMesh gpu = new();
    private UnitShader? shader;
    private RenderTexture2D target;
    /// <summary>
    /// Index of the type to render next, and so also the number of types already tried.
    /// </summary>
    private int next;
    private string? failure;

    public int UnitsDrawn { get; private set; }

    public bool HasJob => true;

    public bool IsFinished => failure != null || next >= UnitModelLibrary.ModelledTypes.Count;


    /// <summary>Nothing in this scene quits; the window's close button does.</summary>

    public bool QuitRequested => false;

    /// <summary>Why the job stopped early, or null.</summary>
    public string? Failure => failure;

    public void Load()
    {
        shader = new UnitShader();
        bakes = UnitBakes.BakeAll(out _, out _);
        target = Raylib.LoadRenderTexture(TEX_WIDTH * Supersample, TEX_HEIGHT * Supersample);
        // A folder that cannot be made is recorded as the failure instead of thrown, so the scene
        // ends through IsFinished.
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = "cannot create " + folder + ": " + e.Message;
        }
    }

    public void Update(float deltaTime)
    {
        UnitsDrawn = 0;
        if (IsFinished)
        {
            return;
        }
        var type = UnitModelLibrary.ModelledTypes[next];
        RenderIcon(type);
        // Advances even when the icon could not be written; the message below needs every type
        // tried and no failure.
        next++;
        if (next == UnitModelLibrary.ModelledTypes.Count && failure == null)
        {
            PlatformLog.Log("Icon Baker finished work.");
        }
    }

    private void RenderIcon(TroopType type)
    {
        var bake = bakes[type];
        var frame = bake.Anims[(int)UnitAnimType.IDLE]!.Frames[0];
        var facing = FMath.FacingOf(0.8f, -0.6f);
        anim.AppendUnit(bake, frame, facing, Vector3.Zero);
        // The camera is fitted to the posed vertices in verticesList, so this must come after
        // AppendUnit.
        var cam = IconCamera.Frame(anim.verticesList, TEX_WIDTH, TEX_HEIGHT);
        anim.FillToMesh(0);
        gpu.Upload(anim.umaMeshList[0].UMAM);
        UnitsDrawn = 1;

        Raylib.BeginTextureMode(target);
        // Clearing with zero alpha keeps everything outside the unit transparent in the icon.
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginMode3D(cam);
        shader!.Use(anim.mat);
        gpu.Draw(shader.Material, WorldSpace.Root);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        // OpenGL stores a render texture bottom row first, so the image read back is upside down.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageResize(ref image, TEX_WIDTH, TEX_HEIGHT);
        // The rendered pixels land one pixel in from the top-left corner of the cleared icon.
        Raylib.ImageResizeCanvas(ref image, TEX_WIDTH, TEX_HEIGHT, 1, 1, new Color(0, 0, 0, 0));
        string path = Path.Combine(folder, type + ".png");
        if (!Screenshot.Write(image, path, out string error))
        {
            failure = error;
        }
        // The image lives in unmanaged memory; Write reports failure by its result, so the image
        // is released then too.
        Raylib.UnloadImage(image);
    }

    public void Draw()
    {
        Raylib.ClearBackground(new Color(40, 44, 52, 255));
        int h = Raylib.GetScreenHeight() - 60;
        // The negative height flips the texture upright on screen, for the same reason as the flip
        // in RenderIcon.
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        // Half as wide as high, like the icon: a window 720 pixels high shows it at 330 x 660.
        var dst = new Rectangle(20, 40, h / 2f, h);
        Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, Color.White);
        string status = failure ?? $"icons {next}/{UnitModelLibrary.ModelledTypes.Count} -> {folder}";
        Raylib.DrawText(status, 20, 12, 20, new Color(240, 236, 220, 255));
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(target);
        gpu.Dispose();
        shader?.Dispose();
    }
}
