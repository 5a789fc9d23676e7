using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Desktop.Battleview;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// The crowd benchmark: a level's field seen from the overview camera with N animated units scattered over
/// the ground in view, every troop type and camp in turn, each running one of its clips from its own phase.
/// The battle is set up for its field only and never advances; the units are the presentation's controllers
/// driven here, so the draw path is the one battles use. The clips and the view's clock advance one display step
/// a frame whatever the frame took, so two runs of the same flags show the same frames.
/// </summary>
public sealed class CrowdScene(CrowdOptions options) : IDesktopScene
{
    private const int CAMPS = 4;
    private const float STEP = 1f / 60f;

    private readonly List<UnitMeshAnimController> crowd = [];
    private readonly List<float> phases = [];
    private HeadlessBattle? battle;
    private BattleView? view;
    private float clock;

    public int UnitsDrawn => view?.UnitsVisible ?? 0;

    public bool HasJob => false;

    public bool IsFinished => false;


    /// <summary>Nothing in this scene quits; the window's close button does.</summary>

    public bool QuitRequested => false;

    public string? Failure { get; private set; }

    public void Load()
    {
        var source = Verbs.AssetsFolder.Open(null, Console.Error);
        if (source == null)
        {
            Failure = "cannot set up the crowd without the game's assets";
            return;
        }
        try
        {
            BattleCatalogues.LoadAll(source);
        }
        catch (DataFormatException e)
        {
            Failure = "cannot set up the crowd: " + e.Message;
            return;
        }
        if (options.Level >= WarUtils.LEVEL_REFS_TROPHIES.Length)
        {
            Failure = $"there is no level {Verbs.LevelFlag.ToShown(options.Level)}: levels are 1 to {WarUtils.LEVEL_REFS_TROPHIES.Length}";
            return;
        }
        var presentation = new WarUnitPresentation(new SeededGeneralRandom((ulong)options.Seed + 1));
        var managers = new WarFrameManagers(presentation);
        managers.ResetPresentation();
        var camera = WarCamera.Create(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = options.Level, SeedIndex = options.Seed, AllSidesByAI = true });
        var scene = battle.CurWarScene;
        scene.ResetWarCamera(camera);
        camera.FitToMap(scene.sceneRows, scene.sceneCols, overview: true);
        // The battle's own troops and flags are not shown: the view draws an empty presentation's flags.
        view = new BattleView(new WarUnitPresentation(new SeededGeneralRandom(7)), camera) { SceneryOverride = options.Scenery };
        if (view.Crowd != null)
        {
            view.Crowd.ShadowsOn = options.Shadows;
        }
        if (options.SpritesBelow is float below && view.Crowd != null)
        {
            var sizes = UnitDetailSizes.Default;
            view.Crowd.Sizes = sizes with { SpriteBelow = below, SpriteUntil = below * sizes.SpriteUntil / sizes.SpriteBelow };
        }
        Scatter(camera.View, new SeededGeneralRandom((ulong)options.Seed + 11));
        foreach (var bake in UnitMeshAnimManager.Instance.bakeInfosDict.Values)
        {
            view.Crowd?.Prepare(bake, camera.View);
        }
        // One frame before the measured ones, so compiling the per-frame code is not counted as unit work.
        Update(0f);
    }

    /// <summary>Puts the units on the ground under random pixels of the screen, so every one starts in view.</summary>
    private void Scatter(WarCameraView view, IGeneralRandom random)
    {
        var types = UnitModelLibrary.ModelledTypes;
        var manager = UnitMeshAnimManager.Instance;
        // Baked up front, as a battle bakes the types it fields, so the frames measured are crowd frames only.
        foreach (var type in types)
        {
            manager.BakeNowByUType(type);
        }
        for (int i = 0; i < options.Units; i++)
        {
            Vector3 at;
            int tries = 0;
            do
            {
                float sx = random.Range(0f, view.PixelWidth - 1f);
                float sy = random.Range(view.PixelHeight * 0.08f, view.PixelHeight - 1f);
                if (view.RaycastPlane(sx, sy, WarCamera.GROUND_PLANE_Z, out at))
                {
                    break;
                }
            }
            while (++tries < 32);
            var type = types[i % types.Count];
            float yaw = random.Range(0f, 360f);
            var ctrl = new UnitMeshAnimController(type, FMath.AxisAngle(Vector3.UnitZ, yaw), at, false, i / types.Count % CAMPS,
                () => random.Range(0, 1000), manager)
            {
                AnimType = (UnitAnimType)(i % 3),
            };
            crowd.Add(ctrl);
            phases.Add(random.Range(0f, 10f));
        }
    }

    public void Update(float deltaTime)
    {
        if (view == null)
        {
            return;
        }
        float step = deltaTime > 0f ? STEP : 0f;
        clock += step;
        var manager = UnitMeshAnimManager.Instance;
        float now = TickManager.Instance.WarTime;
        for (int i = 0; i < crowd.Count; i++)
        {
            var ctrl = crowd[i];
            // Each clip loops from the unit's own phase: the start time is set back so the clip is part-way through.
            var bake = manager.GetBakeInfosByUType(ctrl.UType);
            var anim = bake is { IsEmpty: false } ? bake.Anims[(int)ctrl.AnimType] : null;
            float length = anim == null ? 1f : MathF.Max(anim.FrameInv, anim.Frames.Count * anim.FrameInv);
            ctrl.AnimStartTime = now - (clock + phases[i]) % length;
            ctrl.IsPlayingAnim = true;
            manager.UploadUnitMeshAnimCtrl(false, ctrl);
        }
        FrameRoutineRunner.Instance.Update();
        // The unit work is the animation pass over the controllers handed in (a battle frame's) and the view's
        // per-frame work timed by the view; handing the controllers in stands for the battle and is not counted.
        double start = ThreadCpuClock.NowMs();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        manager.Update_PerFrame();
        DrawStats.UnitCpuMs += ThreadCpuClock.NowMs() - start;
        DrawStats.UnitAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        view.Update(step);
    }

    public void Draw()
    {
        Raylib.ClearBackground(new Color(46, 50, 58, 255));
        if (view == null)
        {
            Raylib.DrawText(Failure ?? "", 20, 20, 20, Color.White);
            return;
        }
        view.Draw();
        Raylib.DrawText($"crowd {crowd.Count}  in view {view.UnitsVisible}", 16, 13, 20, new Color(240, 236, 220, 255));
    }

    public void Dispose()
    {
        battle?.End();
        UnitMeshAnimManager.Instance.Clear();
        WarPresentation.Reset();
        view?.Dispose();
    }
}
