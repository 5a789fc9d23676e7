using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// Background music: a random track, a random pause, another random track. With music muted nothing is
/// streamed at all; the schedule runs on, and unmuting brings the current track back in at the point it
/// would have reached.
/// </summary>
public sealed class BattleBGMCtrl
{
    public const float DEFAULT_INV = 6f;

    private readonly IAudioDevice device;
    private readonly IPlatformClock clock;
    private readonly IGeneralRandom random;
    private readonly ClientEventCallback onBGMMuteChanged;
    private readonly ClientEventCallback onPrefsChanged;
    private IAudioClip? curTrack;
    private float curTrackStartTime;

    /// <summary>The sound source of the scene's listener (made when first enabled).</summary>
    public IAudioSource? source;

    /// <summary>The tracks to choose from; may be empty.</summary>
    public readonly List<IAudioClip> Musics = new();

    /// <summary>Longest pause between tracks, seconds.</summary>
    public float Inv = DEFAULT_INV;

    /// <summary>Clock time (unscaled, so a paused battle does not hold the music back) of the next track.</summary>
    public float nextPlayTime;

    private readonly ISoundSettings settings;

    public BattleBGMCtrl(IAudioDevice device, IPlatformClock clock, IGeneralRandom random, ISoundSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
        this.device = device;
        this.clock = clock;
        this.random = random;
        onBGMMuteChanged = OnBGMMuteChanged;
        onPrefsChanged = _ => ApplyVolume();
    }

    /// <summary>The track scheduled now (playing, or silently running on while music is muted), or null.</summary>
    public IAudioClip? CurrentTrack => curTrack;

    public void OnEnable()
    {
        source ??= device.CreateSource("BattleBGMCtrl");
        source.Mute = settings.MusicMuted;
        ApplyVolume();
        nextPlayTime = clock.UnscaledTime + RandomPause();
        ClientEventManager.Instance.Register(ClientEvent.CE_BGM_MUTE_CHANGED, onBGMMuteChanged);
        ClientEventManager.Instance.Register(ClientEvent.CE_DESKTOP_PREFS_CHANGED, onPrefsChanged);
    }

    public void OnDisable()
    {
        ClientEventManager.Instance.Unregister(ClientEvent.CE_BGM_MUTE_CHANGED, onBGMMuteChanged);
        ClientEventManager.Instance.Unregister(ClientEvent.CE_DESKTOP_PREFS_CHANGED, onPrefsChanged);
        if (source?.StreamClip != null)
        {
            source.StopStream();
        }
        curTrack = null;
    }

    /// <summary>Every frame.</summary>
    public void Update()
    {
        if (clock.UnscaledTime >= nextPlayTime)
        {
            PlayOneBGM();
        }
    }

    public void PlayOneBGM()
    {
        if (Musics.Count == 0 || source == null)
        {
            return;
        }
        var track = Musics[random.Range(0, Musics.Count)];
        float now = clock.UnscaledTime;
        curTrack = track;
        curTrackStartTime = now;
        if (!settings.MusicMuted)
        {
            source.PlayStream(track, 0f, false);
        }
        nextPlayTime = now + RandomPause() + track.Length;
    }

    /// <summary>The music volume of the preferences, also while its slider is being dragged.</summary>
    private void ApplyVolume()
    {
        if (source != null)
        {
            source.Volume = settings.MusicLevel;
        }
    }

    private float RandomPause() => random.Range(Inv * 0.5f, Inv);

    private void OnBGMMuteChanged(object? arg)
    {
        if (source == null)
        {
            return;
        }
        bool muted = settings.MusicMuted;
        source.Mute = muted;
        if (muted)
        {
            if (source.StreamClip != null)
            {
                source.StopStream();
            }
            return;
        }
        if (curTrack != null)
        {
            float at = clock.UnscaledTime - curTrackStartTime;
            if (at < curTrack.Length)
            {
                source.PlayStream(curTrack, at, false);
            }
        }
    }
}
