/*
 * Checks the music, battle and window sound players against a device that records each play and a
 * clock moved by hand, so minutes of music pass without waiting. MusicPlayer builds an enabled
 * music player, Run steps it frame by frame, and Source gives access to what its source recorded.
 * The mute switches live in UserInfos, and the music player hears of its own through
 * ClientEventManager; both are singletons, reset before and after each test. The last two tests
 * run GameAudio, which owns the players and changes between menu and battle by the flag passed to
 * Frame.
 */
using System.Numerics;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.Audio;
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Presentation.Audio;
using FourAltars.Presentation.Particles;
using FourAltars.Shell;

namespace FourAltars.Tests.Presentation.Audio;

[Collection("Singletons")]
public sealed class AudioPlayersTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly RecordingAudioDevice device;
    private readonly AudioClipLibrary library;
    private readonly RecordingLog log = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this still catches the log that was
    /// installed before the test, for Dispose to put back.
    /// </summary>
    private readonly IPlatformLog oldLog = PlatformLog.Instance;

    public AudioPlayersTests()
    {
        // The device reads the same clock as the players, so one Advance moves both.
        device = new RecordingAudioDevice(clock);
        library = new AudioClipLibrary(device);
        PlatformLog.Instance = log;
        UserInfos.Reset();
        ClientEventManager.Reset();
    }

    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        UserInfos.Reset();
        ClientEventManager.Reset();
    }

    /// <summary>
    /// The schedule needs only a track's length, so no samples are made.
    /// </summary>
    private sealed class FakeTrack(string name, float length) : IAudioClip
    {
        public string Name { get; } = name;

        public float Length { get; } = length;
    }

    /// <summary>
    /// Enabling starts the schedule, with the first track due between half of inv and inv seconds
    /// later, so the pause and the tracks are set before OnEnable. Without tracks the player gets
    /// an empty list.
    /// </summary>
    private BattleBGMCtrl MusicPlayer(float inv, params IAudioClip[] tracks)
    {
        var bgm = new BattleBGMCtrl(device, clock, new SeededGeneralRandom(7), new PlayerSoundSettings()) { Inv = inv };
        bgm.Musics.AddRange(tracks);
        bgm.OnEnable();
        return bgm;
    }

    /// <summary>
    /// The clock moves first, then the device, then the player, so the player decides by the time
    /// of the current frame. Zero or negative seconds run no frame.
    /// </summary>
    private void Run(BattleBGMCtrl bgm, float seconds, float frame = 0.05f)
    {
        for (float t = 0; t < seconds; t += frame)
        {
            clock.Advance(frame);
            device.Update();
            bgm.Update();
        }
    }

    /// <summary>
    /// IsType fails on null too, so a player that has no source stops the test here.
    /// </summary>
    private static RecordingAudioSource Source(IAudioSource? s) => Assert.IsType<RecordingAudioSource>(s);

    [Fact]
    public void NextTrackStartsAfterTheTrackPlusAPauseBetweenHalfInvAndInv()
    {
        var bgm = MusicPlayer(10f, new FakeTrack("battle", 60f));
        float[] starts = new float[3];
        int found = 0;
        var source = Source(bgm.source);
        // At most 4000 * 0.05 = 200 s. Three starts take no more than about 10 + 70 + 70 = 150 s,
        // so running out of frames means that a track was missed.
        for (int frame = 0; frame < 4000 && found < 3; frame++)
        {
            clock.Advance(0.05f);
            device.Update();
            // A start is recognised by the count of streamed plays growing during Update; the
            // clock at that moment is the start time.
            int before = source.Of(AudioPlayKind.STREAM).Count();
            bgm.Update();
            if (source.Of(AudioPlayKind.STREAM).Count() > before)
            {
                starts[found++] = clock.UnscaledTime;
            }
        }
        Assert.Equal(3, found);
        // The pause lies between 5 and 10 s, and the start may be noticed up to one frame (0.05 s)
        // late. Between two starts the track's 60 s are added, which gives 65 to 70.05 s.
        Assert.InRange(starts[0], 5f, 10.05f);
        for (int i = 1; i < 3; i++)
        {
            Assert.InRange(starts[i] - starts[i - 1], 65f, 70.05f);
        }
        Assert.All(source.Of(AudioPlayKind.STREAM), p => Assert.Equal(0f, p.StartSeconds));
    }

    [Fact]
    public void WithNoTracksTheMusicPlayerStaysSilent()
    {
        var bgm = MusicPlayer(2f);
        Run(bgm, 30f);
        Assert.Empty(Source(bgm.source).Plays);
        Assert.Null(bgm.CurrentTrack);
    }

    [Fact]
    public void MutedMusicStartsNoTrackAndUnmutingBringsTheCurrentOneBackWhereItWouldBe()
    {
        // Switched off before the player exists, so OnEnable has to read the setting itself; no
        // event will tell it.
        UserInfos.Instance.ToggleBGM();
        var bgm = MusicPlayer(2f, new FakeTrack("menu", 100f));
        var source = Source(bgm.source);
        Assert.True(source.Mute);
        Run(bgm, 20f);
        // A muted player keeps to its schedule and picks a track, but sends nothing to the device.
        // That is how it knows later where the track would be.
        Assert.NotNull(bgm.CurrentTrack);
        Assert.Empty(source.Of(AudioPlayKind.STREAM));

        UserInfos.Instance.ToggleBGM();
        Assert.False(source.Mute);
        var resumed = Assert.Single(source.Of(AudioPlayKind.STREAM));
        Assert.Equal("menu", resumed.ClipName);
        // The track was scheduled 1-2 s after enabling; 20 s have passed since then.
        Assert.InRange(resumed.StartSeconds, 18f, 19.1f);
        Assert.Same(bgm.CurrentTrack, source.StreamClip);
    }

    [Fact]
    public void MutingMusicSilencesThePlayingTrackAtOnce()
    {
        var bgm = MusicPlayer(2f, new FakeTrack("battle", 80f));
        var source = Source(bgm.source);
        Run(bgm, 5f);
        Assert.NotNull(source.StreamClip);
        UserInfos.Instance.ToggleBGM();
        Assert.True(source.Mute);
        // Muting ends the stream itself and does not merely silence the source, so unmuting has to
        // start a new one.
        Assert.Null(source.StreamClip);
        Assert.Equal(AudioPlayKind.STOP_STREAM, source.Plays[^1].Kind);
        // Unmuted after the track would have ended (the pause after it is at least 1 s): nothing comes back.
        Run(bgm, bgm.nextPlayTime - 0.5f - clock.UnscaledTime);
        // In the pause the finished track is still the current one, so CurrentTrack alone does not
        // tell whether there is something to resume; the time passed has to be weighed against its
        // length.
        Assert.Same(bgm.CurrentTrack, bgm.Musics[0]);
        UserInfos.Instance.ToggleBGM();
        // Still only the stream from before the muting.
        Assert.Single(source.Of(AudioPlayKind.STREAM));
    }

    [Fact]
    public void DisabledMusicPlayerNoLongerHearsTheMuteSwitch()
    {
        var bgm = MusicPlayer(2f, new FakeTrack("menu", 50f));
        Run(bgm, 5f);
        bgm.OnDisable();
        // OnDisable has to take its handler off the event manager; one left behind would let the
        // switch below reach the disabled player's source.
        Assert.Equal(0, ClientEventManager.Instance.GetHandlerCount(ClientEvent.CE_BGM_MUTE_CHANGED));
        Assert.Null(Source(bgm.source).StreamClip);
        UserInfos.Instance.ToggleBGM();
        Assert.False(bgm.source!.Mute);
    }

    /// <summary>
    /// The limit is squared, 1600 = 40 * 40, and belongs to the range: 40 m still plays, while
    /// 40.001 squared is about 1600.08 and does not.
    /// </summary>
    public static TheoryData<float, bool> Distances => new()
    {
        { 0f, true },
        { 40f, true },
        { 40.001f, false },
        { 100f, false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void BattleSoundsPlayUpToTheLargestDistance(float distance, bool played)
    {
        var sounds = new BattleSoundsCtrl(device, library, new WarParticleManager(), new PlayerSoundSettings()) { tranRefs = new Vector3(10f, 5f, -3f), MaxSQRDist = 1600f };
        sounds.Awake();
        sounds.OnEnable();
        // Shifted from the reference point along x only, so the distance is exactly the one given.
        sounds.PlayBattleSound(AudioClipNames.HIT, new Vector3(10f + distance, 5f, -3f));
        Assert.Equal(played ? 1 : 0, Source(sounds.source).Of(AudioPlayKind.ONE_SHOT).Count());
        sounds.OnDisable();
        sounds.OnDestroy();
        Assert.Null(BattleSoundsCtrl.Instance);
    }

    [Fact]
    public void MutedSoundSilencesBattleAndWindowSoundsAtOnce()
    {
        var root = new UIRoot();
        var ui = new UIAudioCtrl(device, library, root, new PlayerSoundSettings());
        var sounds = new BattleSoundsCtrl(device, library, new WarParticleManager(), new PlayerSoundSettings());
        // Enabling hooks the player into the root, which is what lets root.PlayUISound reach it;
        // OnDisable unhooks it again.
        ui.OnEnable();
        sounds.Awake();
        sounds.OnEnable();
        Assert.Same(sounds, BattleSoundsCtrl.Instance);

        root.PlayUISound(AudioClipNames.UI_CLICK);
        sounds.PlayParticleSound(WarParticleType.BULLET_SIMPLE_ARROW, Vector3.Zero);
        Assert.Single(Source(ui.source).Of(AudioPlayKind.ONE_SHOT));
        // The effect's type is translated into a clip name, so the arrow effect is heard as
        // FIRE_ARROW.
        Assert.Equal(AudioClipNames.FIRE_ARROW, Assert.Single(Source(sounds.source).Of(AudioPlayKind.ONE_SHOT)).ClipName);

        UserInfos.Instance.ToggleSound();
        Assert.True(ui.source!.Mute);
        Assert.True(sounds.source!.Mute);
        root.PlayUISound(AudioClipNames.UI_OPEN);
        sounds.PlayBattleSound(AudioClipNames.BLAST, Vector3.Zero);
        // Still one play each: a sound asked for while muted is dropped, not played on a silent
        // source.
        Assert.Single(Source(ui.source).Of(AudioPlayKind.ONE_SHOT));
        Assert.Single(Source(sounds.source).Of(AudioPlayKind.ONE_SHOT));

        UserInfos.Instance.ToggleSound();
        root.PlayUISound(AudioClipNames.UI_CLOSE);
        // The click and the close; the open sound from the muted time is not made up for.
        Assert.Equal(2, Source(ui.source).Of(AudioPlayKind.ONE_SHOT).Count());
        Assert.False(sounds.source.Mute);

        ui.OnDisable();
        Assert.Null(root.UISound);
        sounds.OnDisable();
        sounds.OnDestroy();
    }

    [Fact]
    public void ClipsAreMadeOnceAndAnUnknownNameIsLoggedOnce()
    {
        var root = new UIRoot();
        var ui = new UIAudioCtrl(device, library, root, new PlayerSoundSettings());
        ui.OnEnable();
        root.PlayUISound("click");
        root.PlayUISound("click");
        root.PlayUISound("trumpet");
        root.PlayUISound("trumpet");
        // "click" was played twice from a single clip, and "trumpet" made none.
        Assert.Single(device.Clips);
        Assert.Equal(2, Source(ui.source).Plays.Count);
        Assert.Equal("audio: there is no sound named 'trumpet'", Assert.Single(log.Errors));
        ui.OnDisable();
    }

    [Fact]
    public void EveryEffectThatSoundsNamesAClipOfTheCatalogue()
    {
        int sounding = 0;
        // The loop takes in NONE as well; an effect may have no sound, but a name it gives must be
        // in the catalogue.
        foreach (WarParticleType type in Enum.GetValues<WarParticleType>())
        {
            string? name = WarParticleSounds.GetSoundName(type);
            if (name != null)
            {
                sounding++;
                Assert.NotNull(AudioCatalog.Find(name));
            }
        }
        // A hit without an effect of its own falls back to the general hit sound.
        Assert.Equal(AudioClipNames.HIT, WarParticleSounds.GetBulletHitSoundName(WarParticleType.NONE));
        Assert.Equal(AudioClipNames.BLAST, WarParticleSounds.GetBulletHitSoundName(WarParticleType.BULLET_HIT_FIRE_BALL_EXPLOSION));
        Assert.Null(WarParticleSounds.GetSoundName(WarParticleType.BULLET_SIMPLE_CROSSBOW_ARROW));
        // Giving a further effect a sound, or taking one away, means changing this number.
        Assert.Equal(20, sounding);
    }

    [Fact]
    public void GameAudioPlaysTheMenuTrackOutsideBattlesAndTheBattleTrackAndEffectsInThem()
    {
        // Short stand-ins: the real tracks are checked by the render tests.
        var fake = new AudioClipLibrary(device, name => AudioCatalog.Find(name) == null ? null
            : new PcmBuffer(new short[name is "menu" or "battle" ? 2 * 44100 * 20 : 441], name is "menu" or "battle" ? 2 : 1, 44100));
        var root = new UIRoot();
        var audio = new GameAudio(device, clock, new SeededGeneralRandom(3), root, new PlayerSoundSettings(), fake);
        // The clips are made while GameAudio is constructed, all but one of the catalogue's,
        // before any frame has run.
        Assert.Equal(AudioCatalog.All.Count - 1, device.Clips.Count);
        // Only the clock and Frame are called here: GameAudio has to drive its players by itself.
        void Frames(bool battle, float seconds)
        {
            for (float t = 0; t < seconds; t += 0.05f)
            {
                clock.Advance(0.05f);
                audio.Frame(battle);
            }
        }

        // The tracks made above last 20 s (2 * 44100 * 20 samples in stereo), so one that starts
        // within these 8 s is still playing at the check.
        Frames(false, 8f);
        Assert.Equal("menu", Source(audio.MenuMusic.source).StreamClip?.Name);
        Assert.Null(WarParticleManager.Instance.SoundPlayer);
        root.PlayUISound("click");
        Assert.Single(Source(audio.UI.source).Of(AudioPlayKind.ONE_SHOT));

        // Entering a battle stops the menu track, starts the battle's schedule and hooks the
        // battle sounds into the particle manager; leaving it must undo all of this.
        Frames(true, 8f);
        Assert.Null(Source(audio.MenuMusic.source).StreamClip);
        Assert.Equal("battle", Source(audio.BattleMusic.source).StreamClip?.Name);
        Assert.Same(audio.BattleSounds, BattleSoundsCtrl.Instance);
        Assert.Same(audio.BattleSounds, WarParticleManager.Instance.SoundPlayer);
        // An effect template's own sound name reaches its clip, however far from the camera.
        WarParticleManager.Instance.SoundPlayer!.PlayBattleSound("EXPLOSION", new Vector3(500f, 0f, 0f));
        Assert.Equal(AudioClipNames.BLAST, Assert.Single(Source(audio.BattleSounds!.source).Of(AudioPlayKind.ONE_SHOT)).ClipName);

        Frames(false, 0.1f);
        Assert.Null(BattleSoundsCtrl.Instance);
        Assert.Null(WarParticleManager.Instance.SoundPlayer);
        Assert.Null(Source(audio.BattleMusic.source).StreamClip);
        audio.Close();
        Assert.True(device.IsClosed);
        Assert.Null(root.UISound);
    }

    [Fact]
    public void WithoutAnOutputDeviceNothingIsSynthesisedAndTheMusicStillKeepsItsSchedule()
    {
        var silent = new RecordingAudioDevice(clock, ready: false);
        var audio = new GameAudio(silent, clock, new SeededGeneralRandom(3), new UIRoot(), new PlayerSoundSettings());
        // No clip went to the device, so no samples were made: every clip is one that holds none.
        Assert.Empty(silent.Clips);
        // Asking for each clip by name must not make the library synthesise it after all.
        foreach (var entry in AudioCatalog.All)
        {
            Assert.IsType<SilentAudioClip>(audio.Library.Get(entry.Name));
        }
        // The tracks' lengths come from their scores: whole bars.
        Assert.Equal(40 * 4 * 60 / 84f, audio.Library.Get("menu")!.Length, 3);
        // Bars times four beats times 60, divided by the tempo: 48 bars at 140 beats a minute last
        // 11520 / 140, about 82.286 s, and the menu's 40 bars at 84 about 114.286 s.
        Assert.Equal(48 * 4 * 60 / 140f, audio.Library.Get("battle")!.Length, 3);
        for (float t = 0; t < 8f; t += 0.05f)
        {
            clock.Advance(0.05f);
            audio.Frame(battleScene: false);
        }
        var menu = Source(audio.MenuMusic.source);
        // The silent clip is streamed like a real one, so the schedule runs on its length alone.
        Assert.Equal("menu", menu.StreamClip?.Name);
        Assert.Same(audio.MenuMusic.CurrentTrack, menu.StreamClip);
        audio.Close();
        Assert.Empty(silent.Clips);
    }
}
