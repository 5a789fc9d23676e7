/*
 * Boots the game headless and plays the opening of the tutorial battle by pressing the panels' own
 * buttons, then quits and waits for the main scene. Time comes from a manual clock that the local
 * Run helper advances frame by frame, so button presses and QuitWar are checked for what they do
 * at once. The log, the war and the tutorial are reached through static instances, which Dispose
 * clears or puts back.
 */
using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.Tutorial;
using FourAltars.UI;

namespace FourAltars.Tests.Tutorial;

/// <summary>The tutorial in the whole game, headless: the first start boots straight into the guided battle.</summary>
[Collection("Singletons")]
public sealed class BattleTutorialInGameTests : IDisposable
{
    private readonly IPlatformLog oldLog = PlatformLog.Instance;

    public BattleTutorialInGameTests() => PlatformLog.Instance = new RecordingLog();

    public void Dispose()
    {
        // The tutorial may still be alive here if an assertion failed before QuitWar.
        BattleTutorialCtrl.Instance?.Destroy();
        PlatformLog.Instance = oldLog;
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
    }

    [Fact]
    public void The_first_start_plays_the_tutorial_in_the_battle_scene_and_leaving_the_battle_removes_it()
    {
        var clock = new ManualClock();
        var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(3),
            new MemoryPreferenceStore(), new UIRoot(), new HeadlessGameWindow());
        var markers = new RecordingMarkers();
        app.Tutorial.Markers = markers;
        app.Boot();
        var input = new UIInputFrame();
        void Run(int frames, Func<bool> until)
        {
            // The condition is tested before each frame, so one already true costs none. Running
            // out of frames raises no error; the assertions after each call must catch that.
            for (int i = 0; i < frames && !until(); i++)
            {
                clock.Advance(1f / 60f);
                app.Frame(input);
            }
        }

        // 900 frames of 1/60 s give the boot up to 15 s of game time.
        Run(900, () => BattleTutorialCtrl.Instance != null);
        BattleTutorialCtrl tut = Assert.IsType<BattleTutorialCtrl>(BattleTutorialCtrl.Instance);
        WarManager war = WarManager.Instance!;
        Assert.Equal(FSMState.WAR_PLAY, war.State);
        Assert.Same(tut, war.battleTutorial);
        var hud = (UIWar)war.UIWarWnd!;
        Assert.False(hud.RetreatBtnObj.ActiveSelf);
        var welcome = (TutorialPanel)hud.TutObjsRoot.Children.First(c => c.ActiveSelf);
        Assert.Equal("WELCOME_WAR_TUT", welcome.Name);

        // The panel's own next button moves the tutorial on, and the scene drives its frames.
        welcome.NextBtn!.OnClicked!();
        Assert.Equal(FSMState.CAMERA_TUT, tut.State);
        // Without the window's camera the practice steps are passed on their skip buttons.
        foreach (FSMState practice in new[] { FSMState.CAMERA_TUT, FSMState.MINIMAP_TUT })
        {
            var panel = (TutorialPanel)hud.TutObjsRoot.Children.First(c => c.ActiveSelf);
            Assert.Equal(practice.ToString(), panel.Name);
            Assert.Equal(TutorialPanelKind.Practice, panel.Kind);
            panel.NextBtn!.OnClicked!();
        }
        Assert.Equal(FSMState.MARCHING_TUT_SELECT, tut.State);
        // Counts released markers too, so the earlier steps created none.
        RecordingMarkers.Marker finger = Assert.Single(markers.All);
        Run(10, () => false);
        Assert.Equal(FSMState.MARCHING_TUT_SELECT, tut.State);
        // One move per frame: ten frames, ten moves.
        Assert.Equal(10, finger.Moves);

        war.QuitWar();
        Assert.Null(BattleTutorialCtrl.Instance);
        Assert.True(tut.IsDestroyed);
        Assert.True(finger.Released);
        Run(240, () => app.CurrentScene is MainSceneController);
        Assert.IsType<MainSceneController>(app.CurrentScene);
    }
}
