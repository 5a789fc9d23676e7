using FourAltars.Battle.AI;
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Presentation;
using FourAltars.Presentation.Particles;
using FourAltars.Tests.Battle;

namespace FourAltars.Tests.Presentation;

/// <summary>Whole battles through the lifecycle, with the presentation managers as the host's frame managers.</summary>
[Collection("Singletons")]
public sealed class BattlePresentationTests : IDisposable
{
    // The fixture's four-camp battle is its story's first level, where the computer waits before its first order.
    private static readonly int TICKS = ComputerSkill.AtLevel(ComputerSkillLevel.Normal, StoryBattleFixture.FOUR_CAMPS_LEVEL).FirstOrderTick + 480;
    /// <summary>The last ticks, well into the fighting, whose frames are drawn twice and checked.</summary>
    private const int CHECKED_TICKS = 180;

    private sealed class Host(IWarFrameManagers frameManagers) : IWarManagerHost
    {
        public readonly ManualClock ClockImpl = new();
        public readonly NullWarShell ShellImpl = new();

        public IPlatformClock Clock => ClockImpl;

        public IGeneralRandom GeneralRandom { get; } = new SeededGeneralRandom(11);

        public Story CreateStory(int storyId)
        {
            StoryData data = StoryManager.Instance.GetStoryDataByStoryId(storyId);
            return new Story(data, HeadlessBattle.NewProgressAtLevel(data, StoryBattleFixture.FOUR_CAMPS_LEVEL));
        }

        public int StoryId => WarUtils.DEFAULT_STORY_ID;


        public string PlayerName => "Tester";

        public bool IsWarTutorialFinished => true;

        public void TakeStoryProgress(StoryProgress progress)
        {
        }

        public void MarkWarTutorialFinishedAndSave()
        {
        }

        public void SaveStoryProgress()
        {
        }

        public IWarCamera? MainCamera => null;

        public IWarMapObjsRoot? MapObjsRoot => null;

        public IWarFrameManagers FrameManagers { get; } = frameManagers;

        public IWarShell Shell => ShellImpl;
    }

    public BattlePresentationTests()
    {
        StoryBattleFixture.Load();
        PlayerManager.MyId = PlayerManager.DEFAULT_MY_ID;
        WarManager.ResetInstance();
    }

    public void Dispose()
    {
        WarManager.Instance?.QuitWar();
        WarManager.Instance?.OnDestroy();
        WarManager.ResetInstance();
        WarPresentation.Reset();
    }

    private sealed class Probe
    {
        public int MaxBars;
        public int MaxMiniMapUnits;
        public int MaxQuads;
        public int MaxLineVertices;
        public int MaxPlaying;
        public int Frames;
        public int AllocatingFrames;
    }

    /// <summary>Plays a battle into its TICKS-th tick (it is decided later); the state hash of the frame each tick starts in, in order.</summary>
    private static List<ulong> Play(IWarFrameManagers frameManagers, Action? afterFrame = null)
    {
        var host = new Host(frameManagers);
        var wm = new WarManager(host);
        for (int i = 0; i < 400 && wm.State != FSMState.WAR_PLAY; i++)
        {
            host.ClockImpl.Advance(0.05f);
            wm.OnFrameUpdate();
        }
        Assert.Equal(FSMState.WAR_PLAY, wm.State);
        var hashes = new List<ulong>();
        int lastTick = -1;
        for (int frame = 0; frame < TICKS * 6 && hashes.Count < TICKS; frame++)
        {
            host.ClockImpl.Advance(0.05f);
            wm.OnFrameUpdate();
            afterFrame?.Invoke();
            TickManager tm = TickManager.Instance;
            // Ticks start in the frame the previous one finishes: hash each frame that starts one.
            if (tm.CurTick != lastTick)
            {
                lastTick = tm.CurTick;
                hashes.Add(BattleStateHash.Compute());
            }
        }
        wm.QuitWar();
        wm.OnDestroy();
        WarManager.ResetInstance();
        return hashes;
    }

    /// <summary>
    /// The presentation the game installs (unit animation, flags, click layer, bars, minimap,
    /// particles), each call and each frame's update between two equal states: a presentation that
    /// writes any battle field it is handed, or any field at all in a frame's update, fails here.
    /// </summary>
    [Fact]
    public void The_presentation_the_game_installs_never_writes_the_battle()
    {
        List<ulong> bare = Play(new NullWarShell());
        var units = new WarUnitPresentation(new SeededGeneralRandom(3));
        var managers = new BattlePresentationManagers(new WarFrameManagers(units), units, new SeededGeneralRandom(5));
        var frames = new GuardedFrameManagers(managers);
        WarPresentation.Current = units;
        List<ulong> drawn = Play(frames);
        Assert.Equal(bare, drawn);
        Assert.True(frames.Frames > TICKS * 2, $"{frames.Frames} guarded frames");
        Assert.True(frames.Calls?.Checks > TICKS * 50, $"{frames.Calls?.Checks} guarded presentation calls");
    }

    [Fact]
    public void A_battle_drawn_by_the_presentation_managers_ticks_exactly_as_one_without_them()
    {
        List<ulong> bare = Play(new NullWarShell());
        Assert.Null(AltarManagerEffects());

        var view = new BattlePresentationManagers();
        var probe = new Probe();
        List<ulong> drawn = Play(view, () =>
        {
            probe.MaxBars = Math.Max(probe.MaxBars, view.LiveBars.BarCount);
            probe.MaxMiniMapUnits = Math.Max(probe.MaxMiniMapUnits, view.UnitsMap.UnitCount);
            probe.MaxQuads = Math.Max(probe.MaxQuads, view.ParticleMesh.QuadCount);
            probe.MaxLineVertices = Math.Max(probe.MaxLineVertices, view.MarkerMesh.Mesh.VertexCount);
            probe.MaxPlaying = Math.Max(probe.MaxPlaying, view.Particles.playingList.Count);
            // A second pass over the same frame is presentation only: it must leave the battle as it is
            // and, once the lists have grown to the battle's size, allocate nothing.
            if (TickManager.Instance.CurTick > TICKS - CHECKED_TICKS)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                view.Update_PerFrame();
                probe.Frames++;
                probe.AllocatingFrames += GC.GetAllocatedBytesForCurrentThread() > before ? 1 : 0;
            }
        });

        Assert.Equal(TICKS, bare.Count);
        Assert.Equal(bare, drawn);
        // The managers did draw the battle: bars, minimap squares and effects of the shots.
        Assert.True(probe.MaxBars > 50, $"bars {probe.MaxBars}");
        Assert.Equal(probe.MaxBars, probe.MaxMiniMapUnits);
        Assert.True(probe.MaxPlaying > 0 && probe.MaxQuads > 0, $"effects {probe.MaxPlaying}, quads {probe.MaxQuads}");
        Assert.True(view.Particles.CreatedCount > 0);
        // Every frame of the checked ticks was checked: at least two a tick at 20 frames a second.
        Assert.True(probe.Frames >= 2 * CHECKED_TICKS, $"frames checked {probe.Frames}");
        Assert.Equal(0, probe.AllocatingFrames);
        // Cleared with the battle: hooks handed back, nothing kept.
        Assert.Same(NullWarPresentation.Instance, WarPresentation.Current);
        Assert.Null(AltarManagerEffects());
        Assert.Null(view.LiveBars.ctrlList);
        Assert.Null(view.UnitsMap.unitList);
        Assert.False(view.Particles.isActive);
        Assert.Null(view.Particles.BorrowWarParticleInstance(WarParticleType.UNIT_BORN));
        Assert.Empty(view.Markers.AltarEffects.ToArray());
    }

    private static object? AltarManagerEffects() => FourAltars.Battle.WarBattle.InPlay.AltarEffects;
}
