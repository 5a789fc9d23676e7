using FourAltars.Battle;
using FourAltars.Desktop.Battleview;
using FourAltars.Desktop.UI;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;
using FourAltars.Shell;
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

    public static void Install()
    {
        BattleSceneController.Creating = host =>
        {
            var presentation = new WarUnitPresentation(new SeededGeneralRandom((ulong)Environment.TickCount64 | 1UL));
            var camera = WarCamera.Create(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            host.MainCamera = camera;
            var managers = new BattlePresentationManagers(new WarFrameManagers(presentation), presentation,
                new SeededGeneralRandom((ulong)Environment.TickCount64 | 2UL));
            host.FrameManagers = managers;
            WarPresentation.Current = presentation;
            WarScene.InputBinder = new WarSceneInput(camera);
            // A click on an altar's icon in the HUD brings that altar to the middle of the view.
            FourAltars.UI.UIWar.FocusCameraOnCell = cell =>
            {
                if (WarScene.Current is WarScene scene)
                {
                    camera.Ctrls.FocusOn(scene.ConvertScenePosToLocalWorldPos(cell, 0f));
                }
            };
            FrameRoutineRunner.Reset();
            if (UIRoot.Current is UIRoot root)
            {
                root.Fallback ??= new FallbackEventCtrl();
            }
            pending = new BattleView(presentation, camera) { Effects = new BattleEffectsRenderer(managers) };
        };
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

    /// <summary>The battle view as the game window runs it: the frame routines advance once per frame.</summary>
    private sealed class Wrapped(BattleView view) : IWorldView
    {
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
            FourAltars.UI.UIWar.FocusCameraOnCell = null;
        }
    }
}
