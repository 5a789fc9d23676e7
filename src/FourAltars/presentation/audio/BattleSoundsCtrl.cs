using System.Numerics;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform.Audio;
using FourAltars.Presentation.Particles;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// One-shot battle sounds at points of the battlefield; those farther from the listener than
/// <see cref="MaxSQRDist"/> allows are skipped, and with sound muted none is played. While enabled it is
/// the sound player of the battle effects, which call it as they start.
/// </summary>
public sealed class BattleSoundsCtrl : IWarParticleSoundPlayer
{
    /// <summary>40 cells: about what the battle camera shows around its centre.</summary>
    public const float DEFAULT_MAX_SQR_DIST = 1600f;

    private readonly IAudioDevice device;
    private readonly AudioClipLibrary library;
    private readonly ClientEventCallback onSoundMuteChanged;

    /// <summary>The battle scene's sound player while it exists.</summary>
    public static BattleSoundsCtrl? Instance { get; private set; }

    public IAudioSource? source;

    /// <summary>World position of its node (the point the camera looks at); distances are measured from it.</summary>
    public Vector3 tranRefs;

    /// <summary>Largest squared distance at which a sound is still played.</summary>
    public float MaxSQRDist = DEFAULT_MAX_SQR_DIST;

    private readonly WarParticleManager particles;

    private readonly ISoundSettings settings;

    /// <summary>The effects of the given particle manager play their start sounds here while this is enabled.</summary>
    public BattleSoundsCtrl(IAudioDevice device, AudioClipLibrary library, WarParticleManager particles, ISoundSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
        ArgumentNullException.ThrowIfNull(particles);
        this.device = device;
        this.library = library;
        this.particles = particles;
        onSoundMuteChanged = OnSoundMuteChanged;
    }

    /// <summary>On creation: becomes the instance.</summary>
    public void Awake() => Instance = this;

    /// <summary>On destruction: there is no instance any more.</summary>
    public void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void OnEnable()
    {
        source ??= device.CreateSource("BattleSoundsCtrl");
        source.Mute = settings.SoundMuted;
        ApplyVolume(null);
        ClientEventManager.Instance.Register(ClientEvent.CE_SOUND_MUTE_CHANGED, onSoundMuteChanged);
        ClientEventManager.Instance.Register(ClientEvent.CE_DESKTOP_PREFS_CHANGED, ApplyVolume);
        particles.SoundPlayer = this;
    }

    public void OnDisable()
    {
        ClientEventManager.Instance.Unregister(ClientEvent.CE_SOUND_MUTE_CHANGED, onSoundMuteChanged);
        ClientEventManager.Instance.Unregister(ClientEvent.CE_DESKTOP_PREFS_CHANGED, ApplyVolume);
        if (particles.SoundPlayer == this)
        {
            particles.SoundPlayer = null;
        }
    }

    public void PlayBattleSound(IAudioClip? audioClip, Vector3 pos)
    {
        if (audioClip == null || source == null || Vector3.DistanceSquared(tranRefs, pos) > MaxSQRDist)
        {
            return;
        }
        if (settings.SoundMuted)
        {
            return;
        }
        source.PlayOneShot(audioClip);
    }

    /// <summary>The clip of a name at a point: a clip name, or the sound name an effect template carries.</summary>
    public void PlayBattleSound(string clipName, Vector3 pos) =>
        PlayBattleSound(library.Get(WarParticleSounds.ClipOfTemplateSound(clipName)), pos);

    /// <summary>The sound an effect makes when it starts, if it has one.</summary>
    public void PlayParticleSound(WarParticleType type, Vector3 pos)
    {
        string? name = WarParticleSounds.GetSoundName(type);
        if (name != null)
        {
            PlayBattleSound(name, pos);
        }
    }

    private void ApplyVolume(object? arg)
    {
        if (source != null)
        {
            source.Volume = settings.SoundLevel;
        }
    }

    private void OnSoundMuteChanged(object? arg)
    {
        if (source != null)
        {
            source.Mute = settings.SoundMuted;
        }
    }
}
