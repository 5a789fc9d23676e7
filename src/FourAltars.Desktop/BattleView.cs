using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Data.Maps;
using FourAltars.Desktop.Battleview;
using FourAltars.Desktop.UI;
using FourAltars.Foundation;
using FourAltars.Desktop.Field;
using FourAltars.Presentation;
using FourAltars.Presentation.Field;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;
using FourAltars.Shell;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// The 3D picture of a battle: the map's ground, obstacles and altars, every unit from the baked
/// animation, soft shadows, formation flags and altar banners, seen through the war camera.
/// It reads the battle and the presentation only.
/// </summary>
public sealed class BattleView : IWorldView
{
    public readonly WarUnitPresentation Presentation;
    public readonly WarCamera Camera;

    /// <summary>Bars, target lines, effects and the minimap of the battle's presentation managers, when wired.</summary>
    public BattleEffectsRenderer? Effects;
    private readonly UnitShader shader;
    private readonly bool ownsShader;
    private readonly Dictionary<UMAMesh, GpuMesh> unitGpu = new(ReferenceEqualityComparer.Instance);
    private readonly FieldRenderer fieldView = new();
    private readonly UnitDrawVolume volume = new();
    private readonly GpuMesh flagMesh = new();
    private readonly GpuMesh bannerMesh = new();
    private readonly FlagBatch flagBatch;
    private readonly GpuMesh altarLightMesh = new();
    private readonly ShadowBatch shadows = new();
    private readonly UnitCrowdRenderer? crowd;

    /// <summary>The GPU unit renderer, or null where units are built on the CPU.</summary>
    public UnitCrowdRenderer? Crowd => crowd;
    private readonly UnitDrawVolume exactView = new();
    private WarScene? builtFor;
    private int builtAltars;
    private SceneryDensity builtScenery;
    private bool focusedOwn;

    /// <summary>The camera comes to rest over the player's squads once they stand (a replay's watch places it itself).</summary>
    public bool FocusOwnFormations = true;
    private float time;

    /// <summary>
    /// World units the unit draw volume reaches past the screen's edges: the combined meshes are rebuilt in
    /// battle frames, up to a display frame before they are drawn, and the camera may have moved since.
    /// </summary>
    public const float CULL_MARGIN = 3f;

    public BattleView(WarUnitPresentation presentation, WarCamera camera, UnitShader? sharedShader = null)
    {
        Presentation = presentation;
        Camera = camera;
        var units = UnitMeshAnimManager.Instance;
        units.DrawVolume = volume;
        // The unit shader is untextured and lit by face normals alone.
        units.WithTangentsAndUVs = false;
        // Units are animated on the GPU where the renderer builds the crowd shader; otherwise their meshes are built on the CPU.
        crowd = new UnitCrowdRenderer();
        if (!crowd.IsValid)
        {
            Console.Error.WriteLine("FourAltars: the renderer cannot animate units on the GPU; they are built on the CPU");
            crowd.Dispose();
            crowd = null;
        }
        units.BuildsGeometry = crowd == null;
        ownsShader = sharedShader == null;
        shader = sharedShader ?? new UnitShader();
        var flag = BattlefieldMesh.Flag();
        flagBatch = new FlagBatch(flag);
        flagMesh.Upload(flag.Vertices, flag.Normals, flag.Colors, flag.Triangles, flag.Triangles.Length);
        var banner = BattlefieldMesh.AltarBanner();
        bannerMesh.Upload(banner.Vertices, banner.Normals, banner.Colors, banner.Triangles, banner.Triangles.Length);
        var light = BattlefieldMesh.AltarLight();
        altarLightMesh.Upload(light.Vertices, light.Normals, light.Colors, light.Triangles, light.Triangles.Length);
    }

    /// <summary>Units drawn in the last frame (those in view).</summary>
    public int UnitsDrawn => UnitsVisible;

    /// <summary>Units animated in the last rebuild, on screen or not.</summary>
    public int UnitsAnimated { get; private set; }

    /// <summary>Units of the last rebuild inside the view (the rest were left out of the meshes).</summary>
    public int UnitsVisible { get; private set; }

    /// <summary>Per display frame: the camera follows the window size, the camera moves, new unit geometry is uploaded.</summary>
    public void Update(float deltaTime)
    {
        time += deltaTime;
        var view = Camera.View;
        if (view.PixelWidth != Raylib.GetScreenWidth() || view.PixelHeight != Raylib.GetScreenHeight())
        {
            view.PixelWidth = Raylib.GetScreenWidth();
            view.PixelHeight = Raylib.GetScreenHeight();
            Camera.Ctrls.UpdateMoveFactors();
        }
        Camera.Ctrls.Update_PerFrame(deltaTime);
        Effects?.UpdateCamera(Camera.View);
        volume.Set(BattleToClip(), CULL_MARGIN);
        var scene = WarScene.Current;
        if (scene != null && (scene != builtFor || AltarManager.Instance.altarsList.Count != builtAltars || SceneryInForce != builtScenery))
        {
            BuildField(scene);
        }
        // The grid can stand a frame or more before the formations are deployed on it.
        if (builtFor != null && !focusedOwn && FocusOwnFormations)
        {
            focusedOwn = FocusOnOwnFormations(Camera);
        }
        UploadUnits();
    }

    private void BuildField(WarScene scene)
    {
        // A new battle's bakes replace the last one's; what was made before the first field is this battle's own.
        if (builtFor != null && scene != builtFor)
        {
            crowd?.Forget();
        }
        builtFor = scene;
        builtAltars = AltarManager.Instance.altarsList.Count;
        builtScenery = SceneryInForce;
        if (Camera.FittedRows != scene.sceneRows || Camera.FittedCols != scene.sceneCols)
        {
            Camera.FitToMap(scene.sceneRows, scene.sceneCols);
            focusedOwn = FocusOwnFormations && FocusOnOwnFormations(Camera);
        }
        // The shrines stand at the map's altar sites (an altar itself can be carried off by its holder).
        var centres = new List<Vector3>();
        var sites = scene.GetAltarsPosInfosList();
        for (int i = 0; i < builtAltars && i < sites.Count; i++)
        {
            centres.Add(Local(scene, sites[i].CenterPos, 0f));
        }
        // One look a battle, shared with the minimap; a view without the presentation managers loads its own.
        FieldLook look = Effects?.Managers.LookOf(scene) ?? FieldLookLoader.Load(WarMapManager.Instance.DataSource, scene);
        fieldView.Build(scene, look, centres, builtScenery);
        var theme = fieldView.Theme;
        shader.SetLight(theme.SunDirection, theme.KeyLight, theme.SkyLight, theme.GroundLight);
        crowd?.SetLight(theme.SunDirection, theme.KeyLight, theme.SkyLight, theme.GroundLight);
    }

    /// <summary>The scenery a command-line flag asks for, over the display settings' choice.</summary>
    public SceneryDensity? SceneryOverride { get; init; }

    /// <summary>How much scenery the field is built with: the flag's, else the display settings' (changed mid-battle, the field is built again).</summary>
    public SceneryDensity SceneryInForce => SceneryOverride ?? DesktopPrefs.Instance.Scenery;

    /// <summary>Vertices of the field drawn once per frame at most (before culling).</summary>
    public int FieldVertexCount => fieldView.VertexCount;

    /// <summary>From the battlefield's local space to clip space, as the 3D pass draws it (row vectors).</summary>
    public Matrix4x4 BattleToClip()
    {
        var v = Camera.View;
        var eye = WorldSpace.ToRender(v.LocalPosition);
        var look = Matrix4x4.CreateLookAt(eye, WorldSpace.ToRender(v.LocalPosition + v.Forward), WorldSpace.ToRender(v.Up));
        float aspect = Math.Max(1, Raylib.GetScreenWidth()) / (float)Math.Max(1, Raylib.GetScreenHeight());
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(v.FieldOfView * MathF.PI / 180f, aspect, 0.05f, 4000f);
        return WorldSpace.Root * look * proj;
    }

    /// <summary>The view rests over the local player's formations (the map's middle when the computer commands every side).</summary>
    public static bool FocusOnOwnFormations(WarCamera camera)
    {
        var forms = FormationManager.Instance.FormationsList;
        for (int i = 0; forms != null && i < forms.Count; i++)
        {
            if (forms[i].PlayerId == FourAltars.Battle.Players.PlayerManager.MyId && forms[i].CurMainTroop is Troop t)
            {
                camera.Ctrls.FocusOn(t.CurWorldPos);
                camera.Ctrls.DefaultMovePos = camera.View.LocalPosition;
                return true;
            }
        }
        return false;
    }

    /// <summary>Above the top of an altar's banner, in battle space.</summary>
    public Vector3 AltarTop(Altar altar) => builtFor == null ? Vector3.Zero : Local(builtFor, altar.CenterPos, -0.32f - 3.1f);

    private static Vector3 Local(WarScene scene, WarPos cell, float z)
    {
        var p = scene.ConvertScenePosToLocalWorldPos(cell, z);
        return new Vector3(p.x, p.y, p.z);
    }

    private void UploadUnits()
    {
        double start = ThreadCpuClock.NowMs();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (crowd != null)
        {
            exactView.Set(BattleToClip(), 0f);
            crowd.Build(UnitMeshAnimManager.Instance, exactView, Camera.View, time);
            UnitsAnimated = UnitMeshAnimManager.Instance.DrawnUnitCount();
            UnitsVisible = crowd.Count;
            DrawStats.UnitsNear += crowd.MeshCount;
            DrawStats.UnitsMiddle += crowd.MiddleCount;
            DrawStats.UnitsFar += crowd.SpriteCount;
        }
        else
        {
            UploadUnitMeshes();
        }
        DrawStats.UnitCpuMs += ThreadCpuClock.NowMs() - start;
        DrawStats.UnitAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The GPU path draws the shadows from the units' instance records.
        if (crowd == null)
        {
            UploadShadows();
        }
    }

    private void UploadUnitMeshes()
    {
        var list = UnitMeshAnimManager.Instance.unitMeshAnimList;
        int drawn = 0;
        int visible = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var uma = list[i];
            uma.WithTangentsAndUVs = false;
            drawn += uma.LastUnitCount;
            visible += uma.LastDrawnCount;
            for (int k = 0; k < uma.umaMeshList.Count; k++)
            {
                var m = uma.umaMeshList[k];
                if (!unitGpu.TryGetValue(m, out var gpu))
                {
                    gpu = new GpuMesh();
                    unitGpu.Add(m, gpu);
                }
                if (gpu.UploadedVersion != m.UMAM.Version)
                {
                    gpu.Upload(m.UMAM);
                }
            }
        }
        UnitsAnimated = drawn;
        UnitsVisible = visible;
        DrawStats.UnitsNear += visible;
    }

    private void UploadShadows()
    {
        shadows.Begin();
        var forms = FormationManager.Instance.FormationsList;
        for (int i = 0; forms != null && i < forms.Count; i++)
        {
            var form = forms[i];
            if (form.IsEnd)
            {
                continue;
            }
            foreach (var sub in form.subFormations)
            {
                for (int k = 0; k < sub.troopList.Count; k++)
                {
                    var t = sub.troopList[k];
                    if (t.IsDead)
                    {
                        continue;
                    }
                    float radius = UnitShadow.Radius(t.data);
                    var at = new Vector3(t.CurWorldPos.x, t.CurWorldPos.y, 0f);
                    if (volume.ContainsSphere(at, radius))
                    {
                        shadows.Add(at.X, at.Y, radius);
                    }
                }
            }
        }
    }

    /// <summary>The render-space point of a battle-space point (for marks drawn on screen over the scene).</summary>
    public static Vector3 Render(Vector3 battle) => Vector3.Transform(battle, WorldSpace.Root);

    public Camera3D RenderCamera()
    {
        var v = Camera.View;
        return new Camera3D(WorldSpace.ToRender(v.LocalPosition), WorldSpace.ToRender(v.LocalPosition + v.Forward),
            WorldSpace.ToRender(v.Up), v.FieldOfView, CameraProjection.Perspective);
    }

    public void Draw()
    {
        if (builtFor == null)
        {
            return;
        }
        // Past the map's margin the country is lost in the theme's fog.
        Raylib.ClearBackground(fieldView.FogColor);
        Raylib.BeginMode3D(RenderCamera());
        shader.Use(new Color32(255, 255, 255, 255), false);
        DrawField();
        if (crowd != null)
        {
            crowd.Draw(Camera.View);
            // After the units, which hide most of each shadow: the depth test drops those pixels before they are
            // shaded and blended. The shadows write no depth, and the water still lies over them.
            crowd.DrawShadows();
            fieldView.DrawWater(volume, time);
        }
        else
        {
            shadows.Draw();
            fieldView.DrawWater(volume, time);
            DrawUnitMeshes();
        }
        DrawFlags();
        DrawAltarBanners();
        Effects?.Draw3D();
        Raylib.EndMode3D();
        AltarNumberBadges.Draw(Camera.View, builtFor);
        CampMarks.DrawOverFlags(this);
    }

    private void DrawUnitMeshes()
    {
        var list = UnitMeshAnimManager.Instance.unitMeshAnimList;
        for (int i = 0; i < list.Count; i++)
        {
            var uma = list[i];
            shader.Use(uma.mat);
            for (int k = 0; k < uma.umaMeshList.Count; k++)
            {
                if (unitGpu.TryGetValue(uma.umaMeshList[k], out var gpu))
                {
                    gpu.Draw(shader.Material, WorldSpace.Root);
                }
            }
        }
    }

    private void DrawField()
    {
        // One haze for the field and every unit drawn over it.
        var fog = FieldFog.For(fieldView.Theme, Camera.View.LocalPosition);
        fieldView.SetFog(fog);
        shader.SetFog(fog);
        crowd?.SetFog(fog);
        fieldView.DrawOpaque(volume, Camera.View.LocalPosition, FieldRenderer.PixelsPerCellAtOne(Camera.View.FieldOfView, Raylib.GetScreenHeight()));
    }

    private void DrawFlags()
    {
        float bob = FMath.Sin(time * 3f) * 0.08f;
        // Every flag but the selected ones (which glow) goes into one draw.
        flagBatch.Begin();
        foreach (var flag in Presentation.Flags)
        {
            if (flag.BindingForm == null || flag.BindingForm.IsEnd || flag.IsSelected)
            {
                continue;
            }
            var place = Matrix4x4.CreateScale(1.15f) * Matrix4x4.CreateFromQuaternion(flag.FlagRot)
                * Matrix4x4.CreateTranslation(flag.X, flag.Y, flag.posZ + flag.flagPosZ);
            flagBatch.Add(place, flag.FlagMat?.Color ?? ColorManager.GetPlayerMainColorById(flag.PlayerId));
        }
        flagBatch.Draw(shader);
        foreach (var flag in Presentation.Flags)
        {
            if (flag.BindingForm == null || flag.BindingForm.IsEnd || !flag.IsSelected)
            {
                continue;
            }
            bool selected = true;
            shader.Use(flag.FlagMat?.Color ?? ColorManager.GetPlayerMainColorById(flag.PlayerId), selected);
            float s = selected ? 1.7f : 1.15f;
            var at = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(flag.FlagRot)
                * Matrix4x4.CreateTranslation(flag.X, flag.Y, flag.posZ + flag.flagPosZ + (selected ? bob : 0f));
            flagMesh.Draw(shader.Material, at * WorldSpace.Root);
        }
    }

    /// <summary>
    /// Each altar's banner where its altar effect stands (at the altar, or carried beside its holder),
    /// turned to the camera; without the presentation managers, at the altars in their holders' colours.
    /// </summary>
    private void DrawAltarBanners()
    {
        DrawAltarLights();
        if (Effects?.Managers.Markers.AltarEffects is { Count: > 0 } list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e.IsReleased)
                {
                    continue;
                }
                shader.Use(e.FlagRenderer?.Color ?? ColorManager.NO_MAN_COLOR, false);
                var at = Matrix4x4.CreateFromQuaternion(e.BannerTrans) * Matrix4x4.CreateTranslation(e.BannerPos);
                bannerMesh.Draw(shader.Material, at * WorldSpace.Root);
            }
            return;
        }
        var scene = builtFor!;
        var altars = AltarManager.Instance.altarsList;
        for (int i = 0; i < altars.Count; i++)
        {
            shader.Use(ColorManager.GetPlayerMainColorById(altars[i].PlayerId), false);
            bannerMesh.Draw(shader.Material, Matrix4x4.CreateTranslation(Local(scene, altars[i].CenterPos, -0.32f)) * WorldSpace.Root);
        }
    }

    /// <summary>Each shrine glows at its site in the colour of whoever holds its altar (grey while nobody does), carried off or not.</summary>
    private void DrawAltarLights()
    {
        var scene = builtFor!;
        var altars = AltarManager.Instance.altarsList;
        var sites = scene.GetAltarsPosInfosList();
        float pulse = 0.9f + 0.1f * FMath.Sin(time * 2.2f);
        for (int i = 0; i < altars.Count && i < sites.Count; i++)
        {
            Color32 c = ColorManager.GetPlayerMainColorById(altars[i].PlayerId);
            shader.Use(new Color32((byte)(c.R * pulse), (byte)(c.G * pulse), (byte)(c.B * pulse), 255), true);
            altarLightMesh.Draw(shader.Material, Matrix4x4.CreateTranslation(Local(scene, sites[i].CenterPos, 0f)) * WorldSpace.Root);
        }
    }

    public void Dispose()
    {
        foreach (var g in unitGpu.Values)
        {
            g.Dispose();
        }
        unitGpu.Clear();
        fieldView.Dispose();
        var units = UnitMeshAnimManager.Instance;
        if (units.DrawVolume == volume)
        {
            units.DrawVolume = null;
            units.WithTangentsAndUVs = true;
            units.BuildsGeometry = true;
        }
        crowd?.Dispose();
        flagMesh.Dispose();
        flagBatch.Dispose();
        bannerMesh.Dispose();
        altarLightMesh.Dispose();
        Effects?.Dispose();
        shadows.Dispose();
        if (ownsShader)
        {
            shader.Dispose();
        }
    }
}
