using FourAltars.Battle;
using FourAltars.Desktop.Battleview;
using FourAltars.Desktop.UI;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;
using FourAltars.Shell;
using FourAltars.UI;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// The game's window on the desktop: it quits the loop, answers whether it is fullscreen, and gives
/// the game's battle scenes their view. When a battle scene is made, its host gets the war camera,
/// the presentation managers and the battlefield's input; the window then draws it with the battle
/// view under the HUD.
/// </summary>
public sealed class DesktopGameWindow(FourAltars.Presentation.Field.SceneryDensity? scenery) : IGameWindow
{
    private BattleView? pending;
    private BattlePresentationManagers? managers;

    /// <summary>The game's loading overlay, which the minimap never covers; the battle's host brings it.</summary>
    private LoadingController? loading;

    /// <summary>The running battle's camera, for where its sounds are heard from; null outside battles.</summary>
    public WarCamera? CurrentCamera { get; private set; }

    /// <summary>The middle of the running battle's view; far away (nothing is heard) outside battles.</summary>
    public System.Numerics.Vector3 HearingPoint() =>
        CurrentCamera?.HearingPoint() ?? new System.Numerics.Vector3(float.MaxValue);

    /// <summary>The game chose Quit: the window closes after the frame being drawn.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url) => Raylib.OpenURL(url);

    public bool IsFullscreen => Raylib.IsWindowFullscreen();

    /// <summary>Multisampling follows the player's setting in every scene (the display settings apply it), not the scene's request.</summary>
    public void RequestAntiAliasing(int samples)
    {
    }

    public void AttachBattleView(GameWarHost host, bool keepCamera = false)
    {
        var presentation = new WarUnitPresentation(new SeededGeneralRandom((ulong)Environment.TickCount64 | 1UL));
        var camera = WarCamera.Create(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        host.MainCamera = camera;
        loading = host.Loading;
        CurrentCamera = camera;
        var made = new BattlePresentationManagers(new WarFrameManagers(presentation), presentation,
            new SeededGeneralRandom((ulong)Environment.TickCount64 | 2UL));
        managers = made;
        host.FrameManagers = made;
        WarPresentation.Current = presentation;
        WarBattle.InPlay.InputBinder = new WarSceneInput(camera, DesktopPrefs.Instance.Bindings);
        FrameRoutineRunner.Reset();
        if (UIRoot.Current is UIRoot root)
        {
            root.Fallback ??= new FallbackEventCtrl();
        }
        pending = new BattleView(presentation, camera) { Effects = new BattleEffectsRenderer(made), FocusOwnFormations = !keepCamera, SceneryOverride = scenery };
    }

    public void FocusCameraOnCell(FourAltars.Foundation.WarPos cell)
    {
        if (CurrentCamera is WarCamera camera)
        {
            FocusOn(camera, cell);
        }
    }

    public void MiniMapClicked(float u, float v)
    {
        if (CurrentCamera is not WarCamera camera || managers == null)
        {
            return;
        }
        // The map is drawn inset by 6 of the frame's 232 units.
        float k = 232f / 220f;
        float mu = (u - 6f / 232f) * k;
        float mv = (v - 6f / 232f) * k;
        if (managers.MiniMap.IsSetup && managers.MiniMap.TryGetScenePosAtNormalized(mu, mv, out var cell))
        {
            FocusOn(camera, cell);
        }
    }

    /// <summary>The view under the UI for a game scene: the battle view made with the battle scene; null for other scenes.</summary>
    public IWorldView? ViewFor(GameScene? scene)
    {
        if (scene is not (BattleSceneController or ReplayWatchScene))
        {
            return null;
        }
        var v = pending;
        pending = null;
        return v == null ? null : new Wrapped(v, this);
    }

    private void Detach()
    {
        WarPresentation.Reset();
        WarBattle.InPlay.InputBinder = null;
        CurrentCamera = null;
        managers = null;
    }

    private static void FocusOn(WarCamera camera, FourAltars.Foundation.WarPos cell)
    {
        if (WarScene.Current is WarScene scene)
        {
            camera.Ctrls.FocusOn(scene.ConvertScenePosToLocalWorldPos(cell, FourAltars.Foundation.WarUtils.WARSCENE_GROUND_RES_POS_Z));
        }
    }

    /// <summary>The battle view as the game window runs it: the frame routines advance once per frame.</summary>
    private sealed class Wrapped(BattleView view, DesktopGameWindow window) : IWorldView, IUIOverlay
    {
        /// <summary>The minimap inside the battle window's frame, drawn over the windows (never over the loading screen).</summary>
        public void DrawOverUI(UIRoot root)
        {
            if (view.Effects == null || window.loading?.IsActiving() != false
                || root.Node.Find("MiniMapFrame") is not UINode frame || !frame.ActiveInHierarchy)
            {
                return;
            }
            UIRect r = root.RectOf(frame);
            float inset = 6f * root.UIScale;
            view.Effects.DrawMinimap(new Rectangle(r.X + inset, r.Y + inset, r.W - 2 * inset, r.H - 2 * inset), view.Camera.View);
        }

        public int UnitsDrawn => view.UnitsDrawn;

        public void Update(float deltaTime)
        {
            FrameRoutineRunner.Instance.Update();
            view.Update(deltaTime);
            // Flags made while the battle loaded learn the camera here: the markers hand it out only from then on.
            if (view.Effects != null)
            {
                foreach (var flag in view.Presentation.Flags)
                {
                    flag.targetCamTrans ??= view.Effects.Managers.Camera;
                }
            }
        }

        public void Draw() => view.Draw();

        public void Dispose()
        {
            view.Dispose();
            window.Detach();
        }
    }
}
