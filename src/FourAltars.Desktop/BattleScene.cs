using System.Globalization;
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// A battle in the window: the simulation set up from the story level and seed, run frame by frame
/// in the battle's frame order, drawn from the baked unit animation, commanded with the mouse.
/// </summary>
public sealed class BattleScene(BattleOptions options) : IDesktopScene
{
    private static readonly Vector3[] AltarBannerOffsets = [new(0f, 0f, 1f), new(1f, 1f, 0f), new(1f, -1f, 0f), new(-1f, -1f, 0f), new(-1f, 1f, 0f)];

    private readonly RaylibClock clock = new();
    private readonly RaylibInput input = new();
    private readonly UIRoot uiRoot = new();
    private readonly FallbackEventCtrl fallback = new();
    private readonly Dictionary<UMAMesh, GpuMesh> unitGpu = new(ReferenceEqualityComparer.Instance);
    private readonly GpuMesh field = new();
    private readonly GpuMesh flagMesh = new();
    private readonly GpuMesh bannerMesh = new();
    private readonly ShadowBatch shadows = new();
    private HeadlessBattle? battle;
    private WarUnitPresentation? presentation;
    private WarCamera? camera;
    private UnitShader? shader;
    private const int MAX_BATTLE_FRAMES_PER_FRAME = 4;
    private int lastHashedTick;
    private float simAccumulator;
    private bool resultShown;
    private float time;

    public int UnitsDrawn { get; private set; }

    public bool HasJob => false;

    public bool IsFinished => false;

    public string? Failure { get; private set; }

    public void Load()
    {
        shader = new UnitShader();
        var source = SimulateCommand.OpenAssets(null, Console.Error);
        if (source == null)
        {
            Failure = "cannot start the battle without the game's assets";
            return;
        }
        try
        {
            BattleCatalogues.LoadAll(source);
        }
        catch (DataFormatException e)
        {
            Failure = "cannot start the battle: " + e.Message;
            return;
        }
        int storyLevels = WarUtils.LEVEL_REFS_TROPHIES.Length;
        if (options.Level < 0 || options.Level >= storyLevels)
        {
            Failure = $"there is no level {options.Level}: levels are 0 to {storyLevels - 1}";
            return;
        }

        // Presentation and input exist before the battle: deployment already sends troops in and makes flags.
        UnitMeshAnimManager.Instance.Reset();
        FrameRoutineRunner.Reset();
        presentation = new WarUnitPresentation(new SeededGeneralRandom((ulong)options.Seed + 1));
        WarPresentation.Current = presentation;
        InputController.Reset();
        camera = WarCamera.Create(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WarScene.InputBinder = new WarSceneInput(camera);
        uiRoot.Fallback = fallback;
        FormationFlagCtrl.SelectedFlag = null;

        battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = options.Level,
            SeedIndex = options.Seed,
            AllSidesByAI = options.AllAI,
            PlayerName = "Player",
        });
        var scene = battle.CurWarScene;
        scene.ResetWarCamera(camera);
        camera.FitToMap(scene.sceneRows, scene.sceneCols);
        FocusOnOwnSpawn(scene);
        camera.Ctrls.PlayGameStartAnim();
        WarInputController.Instance.Reset();
        WarInputController.Instance.OnWarUpdate_Start();

        var altarCentres = new List<Vector3>();
        var altars = AltarManager.Instance.altarsList;
        for (int i = 0; i < altars.Count; i++)
        {
            altarCentres.Add(Local(scene, altars[i].CenterPos, 0f));
        }
        var f = BattlefieldMesh.Build(scene, altarCentres);
        field.Upload(f.Vertices, f.Normals, f.Colors, f.Triangles, f.Triangles.Length);
        var flag = BattlefieldMesh.Flag();
        flagMesh.Upload(flag.Vertices, flag.Normals, flag.Colors, flag.Triangles, flag.Triangles.Length);
        var banner = BattlefieldMesh.AltarBanner();
        bannerMesh.Upload(banner.Vertices, banner.Normals, banner.Colors, banner.Triangles, banner.Triangles.Length);
    }

    private static Vector3 Local(WarScene scene, WarPos cell, float z)
    {
        var p = scene.ConvertScenePosToLocalWorldPos(cell, z);
        return new Vector3(p.x, p.y, p.z);
    }

    /// <summary>The view starts on the local player's formations (or the middle, when every side is the computer's).</summary>
    private void FocusOnOwnSpawn(WarScene scene)
    {
        var forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            if (forms[i].PlayerId == FourAltars.Battle.Players.PlayerManager.MyId && forms[i].CurMainTroop is Troop t)
            {
                camera!.Ctrls.FocusOn(new Vector3(t.CurWorldPos.x, t.CurWorldPos.y, 0f));
                camera.Ctrls.DefaultMovePos = camera.View.LocalPosition;
                return;
            }
        }
    }

    public void Update(float deltaTime)
    {
        clock.Tick();
        float dt = clock.DeltaTime;
        time += dt;
        if (battle == null || camera == null)
        {
            return;
        }
        if (camera.View.PixelWidth != Raylib.GetScreenWidth() || camera.View.PixelHeight != Raylib.GetScreenHeight())
        {
            camera.View.PixelWidth = Raylib.GetScreenWidth();
            camera.View.PixelHeight = Raylib.GetScreenHeight();
            camera.Ctrls.UpdateMoveFactors();
        }

        // Input first: widgets (none yet), then the gestures they did not take, then keyboard panning.
        input.Poll();
        uiRoot.SetScreenSize(camera.View.PixelWidth, camera.View.PixelHeight);
        uiRoot.ProcessInput(input.Frame);
        var (kx, ky) = RaylibInput.KeyPan(dt);
        if (kx != 0f || ky != 0f)
        {
            fallback.OnDrag(input.Frame.PointerX, input.Frame.PointerY, kx, ky);
        }

        // The battle advances in fixed frames of the headless runner's length, whatever the display
        // rate: a tick's outcome depends on how its frames fall, so this keeps a drawn battle
        // identical to the same seed run with `simulate`. A display frame without a battle frame keeps
        // the last picture.
        simAccumulator += dt;
        int steps = 0;
        while (simAccumulator >= HeadlessBattle.FRAME_TIME && steps < MAX_BATTLE_FRAMES_PER_FRAME)
        {
            BattleFrame();
            simAccumulator -= HeadlessBattle.FRAME_TIME;
            steps++;
        }
        if (steps == MAX_BATTLE_FRAMES_PER_FRAME)
        {
            simAccumulator = 0f;
        }
        if (steps > 0)
        {
            UploadUnits();
        }
        if (!resultShown && battle.CheckIfHasWarResult())
        {
            resultShown = true;
            WarInputController.Instance.OnWarUpdate_End();
            camera.Ctrls.Shake();
            camera.Ctrls.PlayGameOverAnim();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "result tick {0} winner camp {1}", battle.ResultTick, battle.winCampId));
        }
        camera.Ctrls.Update_PerFrame(dt);
    }

    /// <summary>One frame of the battle in its fixed order: task pass, clock and tick start, per-frame updates, unit meshes.</summary>
    private void BattleFrame()
    {
        FrameRoutineRunner.Instance.Update();
        var tm = TickManager.Instance;
        if (battle!.IsRunning)
        {
            MyCoroutineManager.Update(HeadlessBattle.FRAME_TIME);
            PrintHash(tm);
            if (tm.UpdateTimeInfos_PerFrame(HeadlessBattle.FRAME_TIME))
            {
                tm.OnWarUpdate_Update();
            }
        }
        FormationManager.Instance.UpdateAllFormations_PerFrame();
        presentation!.UpdateFlags_PerFrame();
        UnitMeshAnimManager.Instance.Update_PerFrame();
        UnitsDrawn = UnitMeshAnimManager.Instance.DrawnUnitCount();
    }

    /// <summary>"tick T hash H" at every K-th tick, read where a tick has run all four steps, as the headless runner reads it.</summary>
    private void PrintHash(TickManager tm)
    {
        int t = tm.CurTick;
        if (options.HashEvery <= 0 || t == lastHashedTick || tm.IsCurTickProcessing || t % options.HashEvery != 0 || t == 0)
        {
            return;
        }
        lastHashedTick = t;
        Console.WriteLine($"tick {t} hash {StateHasher.ToHex(battle!.ComputeStateHash())}");
    }

    private void UploadUnits()
    {
        var list = UnitMeshAnimManager.Instance.unitMeshAnimList;
        for (int i = 0; i < list.Count; i++)
        {
            var uma = list[i];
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
        shadows.Begin();
        var forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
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
                    if (!t.IsDead)
                    {
                        shadows.Add(t.CurWorldPos.x, t.CurWorldPos.y, t.CanFly ? 0.8f : t.data.Rect.MaxRow > 0 ? 1.4f : 0.45f);
                    }
                }
            }
        }
    }

    private Camera3D RenderCamera()
    {
        var v = camera!.View;
        return new Camera3D(WorldSpace.ToRender(v.LocalPosition), WorldSpace.ToRender(v.LocalPosition + v.Forward),
            WorldSpace.ToRender(v.Up), v.FieldOfView, CameraProjection.Perspective);
    }

    public void Draw()
    {
        Raylib.ClearBackground(new Color(46, 50, 58, 255));
        if (battle == null || camera == null)
        {
            Raylib.DrawText(Failure ?? "", 20, 20, 20, Color.White);
            return;
        }
        var cam = RenderCamera();
        Raylib.BeginMode3D(cam);
        shader!.Use(new Color32(255, 255, 255, 255), false);
        field.Draw(shader.Material, WorldSpace.Root);
        shadows.Draw();
        var list = UnitMeshAnimManager.Instance.unitMeshAnimList;
        for (int i = 0; i < list.Count; i++)
        {
            var uma = list[i];
            shader.Use(uma.mat);
            for (int k = 0; k < uma.umaMeshList.Count; k++)
            {
                unitGpu[uma.umaMeshList[k]].Draw(shader.Material, WorldSpace.Root);
            }
        }
        DrawFlags();
        DrawAltarBanners();
        Raylib.EndMode3D();
        DrawHud();
    }

    private void DrawFlags()
    {
        float bob = FMath.Sin(time * 3f) * 0.08f;
        foreach (var flag in presentation!.Flags)
        {
            if (flag.BindingForm == null || flag.BindingForm.IsEnd)
            {
                continue;
            }
            bool selected = flag.IsSelected;
            shader!.Use(ColorManager.GetPlayerMainColorById(flag.PlayerId), selected);
            float s = selected ? 2.1f : 1.6f;
            var at = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(flag.X, flag.Y, flag.posZ + flag.flagPosZ + (selected ? bob : 0f));
            flagMesh.Draw(shader.Material, at * WorldSpace.Root);
        }
    }

    private void DrawAltarBanners()
    {
        var scene = battle!.CurWarScene;
        var altars = AltarManager.Instance.altarsList;
        for (int i = 0; i < altars.Count; i++)
        {
            var a = altars[i];
            Vector3 at;
            if (a.BindingForm is Formation f && !f.IsEnd && f.CurMainTroop is Troop t)
            {
                var o = AltarBannerOffsets[a.AltarIndex % AltarBannerOffsets.Length];
                at = new Vector3(t.CurWorldPos.x + o.X, t.CurWorldPos.y + o.Y, t.FootPosHeight - o.Z * 0.5f);
            }
            else
            {
                at = Local(scene, a.CenterPos, -0.32f);
            }
            shader!.Use(ColorManager.GetPlayerMainColorById(a.PlayerId), false);
            bannerMesh.Draw(shader.Material, Matrix4x4.CreateTranslation(at) * WorldSpace.Root);
        }
    }

    private void DrawHud()
    {
        var b = battle!;
        var tm = TickManager.Instance;
        string line = string.Format(CultureInfo.InvariantCulture, "level {0}  seed {1}  tick {2}  units {3}", options.Level, options.Seed, tm.CurTick, UnitsDrawn);
        Raylib.DrawRectangle(8, 8, Raylib.MeasureText(line, 20) + 16, 30, new Color(20, 22, 28, 170));
        Raylib.DrawText(line, 16, 13, 20, new Color(240, 236, 220, 255));
        int y = 46;
        var players = b.PlayerMgr.mPlayerInfosList;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            int altars = AltarManager.Instance.GetAltarCountByPlayerId(p.PlayerId);
            var c = ColorManager.GetPlayerMainColorById(p.PlayerId);
            Raylib.DrawRectangle(16, y + 3, 14, 14, new Color(c.R, c.G, c.B, (byte)255));
            string who = p.PlayerId == FourAltars.Battle.Players.PlayerManager.MyId ? "you" : (p.Name.Length > 0 ? p.Name : "camp " + p.CampId);
            Raylib.DrawText(string.Format(CultureInfo.InvariantCulture, "{0}: {1} altars", who, altars), 38, y, 20, new Color(240, 236, 220, 255));
            y += 24;
        }
        if (FormationFlagCtrl.SelectedFlag?.BindingForm is Formation sel && sel.CurMainTroop is Troop main)
        {
            string s = $"selected: {main.MTroopType} x{sel.CurStrength}  -  click the ground to march, an enemy to attack";
            Raylib.DrawText(s, 16, Raylib.GetScreenHeight() - 30, 20, new Color(255, 236, 160, 255));
        }
        if (b.CheckIfHasWarResult())
        {
            bool won = b.IsLocalPlayerWin;
            string r = options.AllAI ? $"camp {b.winCampId} holds four altars" : won ? "Victory" : "Defeat";
            int w = Raylib.MeasureText(r, 48);
            Raylib.DrawText(r, (Raylib.GetScreenWidth() - w) / 2, Raylib.GetScreenHeight() / 3, 48, new Color(255, 240, 200, 255));
        }
    }

    public void Dispose()
    {
        WarInputController.Instance.Clear();
        battle?.End();
        WarPresentation.Reset();
        WarScene.InputBinder = null;
        UnitMeshAnimManager.Instance.Clear();
        foreach (var g in unitGpu.Values)
        {
            g.Dispose();
        }
        field.Dispose();
        flagMesh.Dispose();
        bannerMesh.Dispose();
        shadows.Dispose();
        shader?.Dispose();
    }
}
