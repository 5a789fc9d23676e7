using System.Numerics;
using FourAltars.Platform;
using FourAltars.Platform.Audio;
using FourAltars.Platform.UI;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// The game's sound in one piece for the host: window sounds all the time, the "menu" track outside
/// battles, the "battle" track and the battle sounds inside them. The host makes it once, calls
/// <see cref="Frame"/> every frame after the game's frame, and <see cref="Close"/> at the end.
/// </summary>
public sealed class GameAudio
{
    public readonly IAudioDevice Device;
    public readonly AudioClipLibrary Library;
    public readonly UIAudioCtrl UI;
    public readonly BattleBGMCtrl MenuMusic;
    public readonly BattleBGMCtrl BattleMusic;
    private readonly ISoundSettings settings;
    private BattleSoundsCtrl? battleSounds;
    private bool? inBattle;

    /// <summary>Where the battle is heard from (the point the camera looks at); without it no sound is too far.</summary>
    public Func<Vector3>? Listener;

    /// <summary>Makes the window and battle sounds (synthesised, about a second, unless made already) and the menu track (streamed) at once.</summary>
    public GameAudio(IAudioDevice device, IPlatformClock clock, IGeneralRandom random, UIRoot root, ISoundSettings settings, AudioClipLibrary? library = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Device = device;
        this.settings = settings;
        Library = library ?? new AudioClipLibrary(device);
        Library.Preload(AudioClipLibrary.EffectNames);
        UI = new UIAudioCtrl(device, Library, root, settings);
        UI.OnEnable();
        MenuMusic = new BattleBGMCtrl(device, clock, random, settings);
        BattleMusic = new BattleBGMCtrl(device, clock, random, settings);
        AddTrack(MenuMusic, AudioClipNames.MUSIC_MENU);
    }

    /// <summary>The battle's sound player while a battle scene runs.</summary>
    public BattleSoundsCtrl? BattleSounds => battleSounds;

    /// <summary>Every frame; <paramref name="battleScene"/> tells whether the current scene is a battle.</summary>
    public void Frame(bool battleScene)
    {
        if (inBattle != battleScene)
        {
            Switch(battleScene);
        }
        if (battleSounds != null && Listener != null)
        {
            battleSounds.tranRefs = Listener();
        }
        (battleScene ? BattleMusic : MenuMusic).Update();
        Device.Update();
    }

    public void Close()
    {
        LeaveScene();
        UI.OnDisable();
        Device.Close();
    }

    private void Switch(bool battleScene)
    {
        LeaveScene();
        inBattle = battleScene;
        if (!battleScene)
        {
            MenuMusic.OnEnable();
            return;
        }
        // The first battle makes its track here: the stream works out its level on a worker before it plays.
        if (BattleMusic.Musics.Count == 0)
        {
            AddTrack(BattleMusic, AudioClipNames.MUSIC_BATTLE);
        }
        battleSounds = new BattleSoundsCtrl(Device, Library, Particles.WarParticleManager.Instance, settings)
        {
            MaxSQRDist = Listener != null ? BattleSoundsCtrl.DEFAULT_MAX_SQR_DIST : float.PositiveInfinity,
        };
        battleSounds.Awake();
        battleSounds.OnEnable();
        BattleMusic.OnEnable();
    }

    private void LeaveScene()
    {
        if (inBattle == true)
        {
            BattleMusic.OnDisable();
            battleSounds?.OnDisable();
            battleSounds?.OnDestroy();
            battleSounds = null;
        }
        else if (inBattle == false)
        {
            MenuMusic.OnDisable();
        }
        inBattle = null;
    }

    private void AddTrack(BattleBGMCtrl player, string name)
    {
        var clip = Library.Get(name);
        if (clip != null)
        {
            player.Musics.Add(clip);
        }
    }
}
