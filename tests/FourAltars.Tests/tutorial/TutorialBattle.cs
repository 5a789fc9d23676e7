using FourAltars.Presentation.Input;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Presentation.Particles;
using FourAltars.Shell;
using FourAltars.Tutorial;
using FourAltars.UI;

namespace FourAltars.Tests.Tutorial;

/// <summary>
/// The first battle of a fresh game on the real assets, run headless through the battle lifecycle: a real
/// battle HUD, a camera and a particle pool that record what the tutorial asks of them, and formation flags
/// that the test selects as a tap on a unit would.
/// </summary>
internal sealed class TutorialBattle : IDisposable
{
    public const float FRAME_TIME = 1f / 30f;

    public readonly ManualClock Clock = new();
    public readonly Host WarHost;
    public readonly RecordingCamera Camera = new();
    public readonly RecordingMarkers Markers = new();
    public readonly FlagPresentation Flags = new();
    public readonly FakeControls Controls = new();
    public readonly BattleTutorialHost TutorialHost = new();
    public readonly WarManager War;

    private static FileDataAssetSource? assets;

    /// <summary>A first battle; the seed picks the battle's random start as the machine's clock does in the game.</summary>
    public TutorialBattle(ulong seed = 11)
    {
        BattleCatalogues.LoadAll(assets ??= new FileDataAssetSource(RepoPaths.Assets));
        // A battle scene another test left current would count as this battle's from its first frame.
        WarScene.Current?.Unactive();
        ClientEventManager.Reset();
        MyCoroutineManager.Reset();
        WarPresentation.Current = Flags;
        UIManager.Start(new UIRoot(), new FourAltars.Tests.UI.RecordingGameFlow(), new ManualClock())
            .RegisterTemplate("UIWar", () => new UIWar());
        PlayerManager.MyId = PlayerManager.DEFAULT_MY_ID;
        WarManager.ResetInstance();
        TutorialHost.Markers = Markers;
        TutorialHost.Controls = Controls;
        WarHost = new Host(this, seed);
        War = new WarManager(WarHost);
    }

    public void Dispose()
    {
        WarManager.Instance?.QuitWar();
        WarManager.Instance?.OnDestroy();
        WarManager.ResetInstance();
        BattleTutorialCtrl.Instance?.Destroy();
        WarPresentation.Reset();
        UIManager.Reset();
        ClientEventManager.Reset();
        MyCoroutineManager.Reset();
    }

    public BattleTutorialCtrl? Tut => BattleTutorialCtrl.Instance;

    public FSMState TutState => Tut!.State;

    public UIWar Hud => (UIWar)War.UIWarWnd!;

    public PlayerInfos Me => War.PlayerMgr!.MyInfos!;

    /// <summary>Frames run so far.</summary>
    public int FrameCount;

    /// <summary>Called after every frame with its number (replay tests hash the battle here).</summary>
    public Action<int>? AfterFrame;

    /// <summary>One frame of the battle scene: the battle's frame, then the tutorial's.</summary>
    public void Frame()
    {
        Clock.Advance(FRAME_TIME);
        War.OnFrameUpdate();
        TutorialHost.OnFrameUpdate();
        AfterFrame?.Invoke(FrameCount++);
    }

    /// <summary>Runs frames until the condition holds; fails the test when it never does.</summary>
    public int RunUntil(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return i;
            }
            Frame();
        }
        Assert.Fail($"{what} did not happen in {maxFrames} frames (tick {TickManager.Instance.CurTick})");
        return maxFrames;
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    public void StartPlay() => RunUntil(() => War.State == FSMState.WAR_PLAY, 200, "the start of play");

    /// <summary>The formations of the battle that have not ended, in update order.</summary>
    public List<Formation> Formations()
    {
        var result = new List<Formation>();
        MFList<Formation> list = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsEnd)
            {
                result.Add(list[i]);
            }
        }
        return result;
    }

    public List<Formation> FormationsOf(int playerId) => Formations().Where(f => f.PlayerId == playerId).ToList();

    /// <summary>The panels of the HUD that are showing.</summary>
    public List<string> VisiblePanels() =>
        Hud.TutObjsRoot.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();

    public TutorialPanel Panel(FSMState state) =>
        (TutorialPanel)Hud.TutObjsRoot.Children.First(c => c.Name == state.ToString());

    /// <summary>The next button of the panel showing now, as the player clicks it.</summary>
    public void ClickNext()
    {
        TutorialPanel panel = Panel(TutState);
        Assert.True(panel.ActiveSelf, $"the panel of {TutState} is showing");
        Assert.NotNull(panel.NextBtn);
        panel.NextBtn!.OnClicked!();
    }

    /// <summary>A left click on one of the formation's units: it alone is selected.</summary>
    public void Select(Formation f) => Flags.SelectedFlag = f.CurFlagCtrl;

    /// <summary>A box around the formations: they are selected together.</summary>
    public void SelectAll(IEnumerable<Formation> forms) => Flags.SelectOnly(forms.Select(f => f.CurFlagCtrl!));

    /// <summary>Esc: nothing selected.</summary>
    public void ClearSelection() => Flags.SelectedFlag = null;

    public List<Formation> Selected() => Formations().Where(f => f.IsSelected).ToList();

    /// <summary>A right click on the ground: a move order for every selected formation, which stay selected.</summary>
    public void OrderMove(WarPos cell)
    {
        foreach (Formation f in Selected())
        {
            f.ProcessMoveAction(cell);
        }
    }

    /// <summary>A right click on an enemy: every selected formation attacks it.</summary>
    public void OrderAttack(Formation enemy)
    {
        foreach (Formation f in Selected())
        {
            f.ProcessATKAction(enemy);
        }
    }

    /// <summary>Ctrl+number: the selection becomes the group.</summary>
    public void StoreGroup(int group) => Controls.Groups[group] = Selected();

    /// <summary>The number key: the group's formations are selected.</summary>
    public void RecallGroup(int group) => SelectAll(Controls.Groups[group].Where(f => !f.IsEnd));

    /// <summary>The camera lesson done as a player does it: a drag across the field and a wheel turn.</summary>
    public void PanAndZoom()
    {
        Controls.ViewCenter = new WarVector3(Controls.ViewCenter.x + 20, Controls.ViewCenter.y, 0);
        Frame();
        Controls.ViewSpan *= 0.8f;
        Frame();
    }

    /// <summary>A click on the minimap: the view jumps far in one frame.</summary>
    public void JumpWithMinimap()
    {
        Controls.ViewCenter = new WarVector3(Controls.ViewCenter.x - 60, Controls.ViewCenter.y + 30, 0);
        Frame();
    }

    /// <summary>Kills every troop of the formation; it ends in its next tick update.</summary>
    public static void KillAll(Formation f)
    {
        foreach (Formation.SubFormation sub in f.SubFormations)
        {
            for (int k = sub.CurStrength - 1; k >= 0; k--)
            {
                sub.GetTroop(k).FleeOrBeKilled();
            }
        }
    }

    public static WarPos AltarCell(int index) => AltarManager.Instance.GetAltarByIndex(index).CenterPos;

    // Lifecycle helpers: the steps of the tutorial done the way a player does them ----------------------------

    /// <summary>Through the welcome and the camera lessons to the selection of a first squad.</summary>
    public void WalkToMarchSelect()
    {
        StartPlay();
        ClickNext();
        Assert.Equal(FSMState.CAMERA_TUT, TutState);
        PanAndZoom();
        Assert.Equal(FSMState.MINIMAP_TUT, TutState);
        JumpWithMinimap();
        Assert.Equal(FSMState.MARCHING_TUT_SELECT, TutState);
    }

    /// <summary>Through the welcome, the camera, the selection and the march order, to the wait for the capture.</summary>
    public Formation WalkToWaitingCapture()
    {
        WalkToMarchSelect();
        Formation mine = FormationsOf(PlayerManager.MyId)[0];
        Select(mine);
        Frame();
        Assert.Equal(FSMState.MARCHING_TUT_ACTION, TutState);
        OrderMove(AltarCell(0));
        Assert.Equal(FSMState.WAITING_CAPTURE_ONE_FLAG, TutState);
        return mine;
    }

    /// <summary>After the capture: the altar cards, the goal, a box selection, a group stored and called back.</summary>
    public void WalkToFirstEnemy()
    {
        WalkToWaitingCapture();
        RunUntil(() => TutState == FSMState.ALTAR_CARDS_TUT, 3000, "the capture of altar 0");
        ClickNext();
        Assert.Equal(FSMState.WAR_GOAL, TutState);
        ClickNext();
        Assert.Equal(FSMState.BOX_SELECT_TUT, TutState);
        SelectAll(FormationsOf(PlayerManager.MyId));
        Frame();
        Assert.Equal(FSMState.GROUP_STORE_TUT, TutState);
        StoreGroup(1);
        Frame();
        Assert.Equal(FSMState.GROUP_RECALL_TUT, TutState);
        ClearSelection();
        Frame();
        RecallGroup(1);
        Frame();
        Assert.Equal(FSMState.DEPLOY_FIRST_ENEMY, TutState);
    }

    /// <summary>On to the selection of an attacker, with the first enemy role on the field and the battle running.</summary>
    public void WalkToAtkSelect()
    {
        WalkToFirstEnemy();
        RunUntil(() => Panel(FSMState.DEPLOY_FIRST_ENEMY).ActiveSelf, 30, "the first enemy's arrival");
        ClickNext();
        Assert.Equal(FSMState.PAUSE_TUT, TutState);
        ClickNext();
        ClearSelection();
        Frame();
        Assert.Equal(FSMState.ATK_TUT_SELECT, TutState);
    }

    /// <summary>
    /// Through the rest of the guided battle as a player follows it: group 1 attacks the first enemy, then
    /// every panel's Next until the tutorial ends.
    /// </summary>
    public void PlayFromAtkSelectToTheEnd()
    {
        RecallGroup(1);
        Frame();
        OrderAttack(FormationManager.Instance.GetFirstEnemyFormationForPlayer(Me)!);
        RunUntil(() => TutState == FSMState.DEPLOY_SECOND_ENEMY, 20000, "the end of the first fight");
        while (BattleTutorialCtrl.Instance != null)
        {
            if (TutState != FSMState.FINISHED_TUT)
            {
                RunUntil(() => Panel(TutState).ActiveSelf, 30, "the panel of " + TutState);
                ClickNext();
            }
            Frame();
        }
    }

    public sealed class Host : IWarManagerHost, IWarShell
    {
        private readonly TutorialBattle battle;
        private readonly NullWarShell frameManagers = new();

        public Host(TutorialBattle battle, ulong seed)
        {
            this.battle = battle;
            GeneralRandom = new SeededGeneralRandom(seed);
        }

        public IPlatformClock Clock => battle.Clock;

        public IGeneralRandom GeneralRandom { get; }

        public Story CreateStory(int storyId)
        {
            StoryData data = StoryManager.Instance.GetStoryDataByStoryId(storyId);
            return new Story(data, HeadlessBattle.NewProgressAtLevel(data, WarUtils.WAR_TUTORIAL_PROCESS_LEVEL));
        }

        public int StoryId => WarUtils.DEFAULT_STORY_ID;


        public string PlayerName => "Recruit";

        public bool IsWarTutorialFinished { get; set; }

        public int TutorialsCreated;

        public void TakeStoryProgress(StoryProgress progress)
        {
        }

        public void MarkWarTutorialFinishedAndSave() => IsWarTutorialFinished = true;

        public void SaveStoryProgress()
        {
        }

        public IWarCamera? MainCamera => battle.Camera;

        public IWarMapObjsRoot? MapObjsRoot => null;

        public IWarFrameManagers FrameManagers => frameManagers;

        public IWarShell Shell => this;

        public void SetAntiAliasing(int level)
        {
        }

        public void StartLoadingScreen(string text, Action callback, Func<float>? progressSource) => IsLoadingScreenShowing = true;

        public bool IsLoadingScreenShowing { get; private set; }

        public void DismissLoadingScreen() => IsLoadingScreenShowing = false;

        public void CloseAllWindows() => UIManager.Instance.ClearAllUIWindows();

        public void LoadScene(string sceneName)
        {
        }

        public void LoadMainScene()
        {
        }

        public object? CreateWarPlayUI() => UIManager.Instance.CreateWindow("UIWar");

        public void ShowWarPlayUI(object wnd) => UIManager.Instance.ShowWindow((UIBehaviour)wnd);

        public void DestroyWarPlayUI(object wnd) => UIManager.Instance.DestroyWindow((UIBehaviour)wnd);

        public int ResultWindowsShown;

        public void ShowWarResultUI() => ResultWindowsShown++;

        /// <summary>The tutorial battle's set-up without its guide (replays).</summary>
        public bool WithoutTutorial;

        public object? CreateBattleTutorial()
        {
            if (WithoutTutorial)
            {
                return null;
            }
            TutorialsCreated++;
            return battle.TutorialHost.CreateBattleTutorial();
        }

        public void DestroyBattleTutorial(object tutorial) => battle.TutorialHost.DestroyBattleTutorial(tutorial);

        public void ReleaseUnusedAssetsAndCollect()
        {
        }
    }
}

/// <summary>Formation flags whose selection the test sets; nothing is drawn.</summary>
internal sealed class FlagPresentation : IWarPresentation
{
    public readonly HashSet<IFormationFlagCtrl> SelectedFlags = new();

    /// <summary>The one selected flag (setting it replaces the selection; null clears it).</summary>
    public IFormationFlagCtrl? SelectedFlag
    {
        get => SelectedFlags.FirstOrDefault();
        set
        {
            SelectedFlags.Clear();
            if (value != null)
            {
                SelectedFlags.Add(value);
            }
        }
    }

    public void SelectOnly(IEnumerable<IFormationFlagCtrl> flags)
    {
        SelectedFlags.Clear();
        SelectedFlags.UnionWith(flags);
    }

    public sealed class Flag : IFormationFlagCtrl
    {
        private readonly FlagPresentation owner;
        public readonly Formation Form;

        public Flag(FlagPresentation owner, Formation form)
        {
            this.owner = owner;
            Form = form;
        }

        public bool IsSelected => owner.SelectedFlags.Contains(this);

        public void ReleaseAll() => owner.SelectedFlags.Remove(this);
    }

    public IFormationFlagCtrl? CreateFlag(Formation formation, bool isLocalPlayer) => new Flag(this, formation);

    public void OnTroopSentIntoWar(Troop troop)
    {
    }

    public void OnTroopStand(Troop troop)
    {
    }

    public void OnTroopRun(Troop troop, WarPos dir)
    {
    }

    public void OnTroopAttack(Troop troop, WarVector3 targetPos)
    {
    }

    public void OnTroopKnocked(Troop troop)
    {
    }

    public void OnTroopUpdate_PerFrame(Troop troop, bool isFormationSelected)
    {
    }

    public void OnTroopReleased(Troop troop)
    {
    }

    public void OnBulletFire(Bullet bullet)
    {
    }

    public void OnBulletFly(Bullet bullet)
    {
    }

    public void OnBulletHit(Bullet bullet)
    {
    }
}

/// <summary>The controls as a test leaves them: a view it moves, a pause it sets, groups it stores.</summary>
internal sealed class FakeControls : IBattleControlsView
{
    public WarVector3 ViewCenter { get; set; } = new(48, 48, 0);

    public float ViewSpan { get; set; } = 40;

    public bool IsPaused { get; set; }

    public readonly Dictionary<int, List<Formation>> Groups = new();

    public int GroupSize(int group) => Groups.TryGetValue(group, out var g) ? g.Count(f => !f.IsEnd) : 0;

    public bool IsInGroup(int group, Formation formation) => Groups.TryGetValue(group, out var g) && g.Contains(formation);
}

/// <summary>A camera that remembers where the tutorial sent it.</summary>
internal sealed class RecordingCamera : IWarCamera, IWarCameraCtrl
{
    public readonly List<WarVector3> Focuses = new();
    public int Resets;

    public IWarCameraCtrl? CameraCtrls => this;

    public bool Raycast(WarVector3 screenPos, string layerName, out WarVector3 worldHitPoint)
    {
        worldHitPoint = default;
        return false;
    }

    public void PlayGameStartAnim()
    {
    }

    public void PlayGameOverAnim()
    {
    }

    public void ShakeCamera()
    {
    }

    public void FocusOn(WarVector3 targetPos) => Focuses.Add(targetPos);

    public void FocusOn(WarVector3 targetPos, float screenX, float screenY) => Focuses.Add(targetPos);

    public void ResetToDefault() => Resets++;
}

/// <summary>A particle pool that keeps every marker it hands out.</summary>
internal sealed class RecordingMarkers : ITutorialMarkerSource
{
    public readonly List<Marker> All = new();

    public sealed class Marker : ITutorialMarker
    {
        public readonly WarParticleType Type;
        public WarVector3 Pos;
        public float Duration;
        public bool Played;
        public bool Released;
        public int Moves;

        public Marker(WarParticleType type) => Type = type;

        public void StartPlay(WarVector3 startPos, WarVector3 endPos, float duration)
        {
            Assert.False(Released, "a released marker is not played again");
            Assert.Equal(startPos, endPos);
            Pos = startPos;
            Duration = duration;
            Played = true;
        }

        public void UpdatePos(WarVector3 pos)
        {
            Assert.False(Released, "a released marker is not moved");
            Pos = pos;
            Moves++;
        }

        public void ReleaseNow()
        {
            Assert.False(Released, "a marker is released once");
            Released = true;
        }
    }

    public ITutorialMarker? BorrowWarParticleInstance(WarParticleType particleType)
    {
        var m = new Marker(particleType);
        All.Add(m);
        return m;
    }

    public List<Marker> Live(WarParticleType type) => All.Where(m => m.Type == type && !m.Released).ToList();

    public int LiveCount => All.Count(m => !m.Released);
}
