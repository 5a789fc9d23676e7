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
/// Gives the game's battle scenes their view: when a battle scene is made, its host gets the war
/// camera, the presentation managers and the battlefield's input; the window then draws it with
/// the battle view under the HUD.
/// </summary>
public static class GameBattleHookup
{
    private static BattleView? pending;

    /// <summary>The running battle's camera, for where its sounds are heard from; null outside battles.</summary>
    public static WarCamera? CurrentCamera { get; private set; }

    /// <summary>The middle of the running battle's view; far away (nothing is heard) outside battles.</summary>
    public static System.Numerics.Vector3 HearingPoint() =>
        CurrentCamera?.HearingPoint() ?? new System.Numerics.Vector3(float.MaxValue);

    public static void Install()
    {
        BattleSceneController.Creating = host =>
        {
            var presentation = new WarUnitPresentation(new SeededGeneralRandom((ulong)Environment.TickCount64 | 1UL));
            var camera = WarCamera.Create(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            host.MainCamera = camera;
            CurrentCamera = camera;
            var managers = new BattlePresentationManagers(new WarFrameManagers(presentation), presentation,
                new SeededGeneralRandom((ulong)Environment.TickCount64 | 2UL));
            host.FrameManagers = managers;
            WarPresentation.Current = presentation;
            WarScene.InputBinder = new WarSceneInput(camera);
            FrameRoutineRunner.Reset();
            if (UIRoot.Current is UIRoot root)
            {
                root.Fallback ??= new FallbackEventCtrl();
            }
            pending = new BattleView(presentation, camera) { Effects = new BattleEffectsRenderer(managers) };
            UIWar.FocusCameraOnCell = cell => FocusOn(camera, cell);
            UIWar.MiniMapClicked = (u, v) =>
            {
                // The map is drawn inset by 6 of the frame's 232 units.
                float k = 232f / 220f;
                float mu = (u - 6f / 232f) * k;
                float mv = (v - 6f / 232f) * k;
                if (managers.MiniMap.IsSetup && managers.MiniMap.TryGetScenePosAtNormalized(mu, mv, out var cell))
                {
                    FocusOn(camera, cell);
                }
            };
        };
        GameDesktopScene.ListenerPoint = HearingPoint;
        CameraKeys.IsFullscreen = () => Raylib.IsWindowFullscreen();
        GameDesktopScene.ViewFor = scene =>
        {
            if (scene is not BattleSceneController)
            {
                return null;
            }
            var v = pending;
            pending = null;
            return v == null ? null : new Wrapped(v);
        };
    }

    private static void FocusOn(WarCamera camera, FourAltars.Foundation.WarPos cell)
    {
        if (WarScene.Current is WarScene scene)
        {
            camera.Ctrls.FocusOn(scene.ConvertScenePosToLocalWorldPos(cell, FourAltars.Foundation.WarUtils.WARSCENE_GROUND_RES_POS_Z));
        }
    }

    /// <summary>The battle view as the game window runs it: the frame routines advance once per frame.</summary>
    private sealed class Wrapped(BattleView view) : IWorldView, IUIOverlay
    {
        /// <summary>The minimap inside the battle window's frame, drawn over the windows (never over the loading screen).</summary>
        public void DrawOverUI(UIRoot root)
        {
            if (view.Effects == null || FourAltars.Shell.LoadingController.IsActiving()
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
            WarPresentation.Reset();
            WarScene.InputBinder = null;
            UIWar.FocusCameraOnCell = null;
            UIWar.MiniMapClicked = null;
        }
    }
}
