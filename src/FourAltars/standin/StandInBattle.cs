using System.Globalization;
using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;

namespace FourAltars.StandIn;

/// <summary>
/// A headless battle as the battle window runs it, minus the drawing: the presentation managers
/// (flags, effects and markers), the battle camera at a 1280 x 720 window, the field's input
/// bound to it and the widget root that turns each input frame into clicks and drags. The newcomer
/// stand-in fills the input frame every frame, so its commands take the path of a person's mouse.
/// </summary>
public sealed class StandInBattle : IInputPlayer
{
    public const int WINDOW_WIDTH = 1280;
    public const int WINDOW_HEIGHT = 720;

    private readonly UIInputFrame input = new();
    private readonly UIRoot uiRoot = new();
    private BattlePresentationManagers? managers;
    private WarCamera? camera;
    private WarUnitPresentation? units;
    private NewcomerStandIn? standIn;
    private readonly float frameTime = HeadlessBattle.FRAME_TIME;

    public NewcomerStandIn? Player => standIn;

    public void Prepare(HeadlessBattleOptions options)
    {
        var presentation = units = new WarUnitPresentation(new SeededGeneralRandom((ulong)options.SeedIndex + 1));
        managers = new BattlePresentationManagers(new WarFrameManagers(presentation), presentation, new SeededGeneralRandom((ulong)options.SeedIndex + 2));
        FrameRoutineRunner.Reset();
        InputController.Reset();
        managers.ResetInput();
        managers.ResetPresentation();
        camera = WarCamera.Create(WINDOW_WIDTH, WINDOW_HEIGHT);
        WarBattle.InPlay.InputBinder = new WarSceneInput(camera, new KeyBindings());
        uiRoot.SetScreenSize(WINDOW_WIDTH, WINDOW_HEIGHT);
        uiRoot.Fallback = new FallbackEventCtrl();
        standIn = new NewcomerStandIn(camera);
        options.AfterFrame = Frame;
    }

    public void Attach(HeadlessBattle battle)
    {
        var scene = battle.CurWarScene;
        scene.ResetWarCamera(camera);
        camera!.FitToMap(scene.sceneRows, scene.sceneCols);
        StandInCamera.FocusOnOwnSquads(camera);
        managers!.ApplyWarDataBeforeFormations();
        managers.ApplyWarDataAfterBullets();
        foreach (var flag in units!.Flags)
        {
            flag.targetCamTrans = managers.Camera;
        }
        managers.OnWarUpdate_Start();
    }

    // After each battle frame: what the player looks at follows the battle (flags, effects and markers;
    // nothing is skinned or rendered headless), the camera moves, then the hand acts.
    private void Frame()
    {
        FrameRoutineRunner.Instance.Update();
        float dt = TickManager.Instance.WarDeltaTime;
        units!.UpdateFlags_PerFrame();
        managers!.Presentation.UpdateOwnFlags_PerFrame();
        managers.Markers.Update_PerFrame(dt);
        managers.Particles.Update_PerFrame(dt);
        camera!.Ctrls.Update_PerFrame(frameTime);
        standIn!.Frame(input);
        uiRoot.Update(frameTime);
        uiRoot.ProcessInput(input);
    }

    public void Detach()
    {
        managers?.OnWarUpdate_End();
        managers?.ClearAll();
        WarPresentation.Reset();
        WarBattle.InPlay.InputBinder = null;
        FormationFlagCtrl.SelectedFlag = null;
        BattleSelection.Instance.Clear();
    }

    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"stand-in commands={standIn?.CommandsGiven ?? 0} dropped={standIn?.CommandsDropped ?? 0}");
}
