/*
 * Connects the UI root's sound hook to a single audio source and keeps that source in step with
 * the sound settings. OnEnable creates the source, copies the current settings and subscribes to
 * two client events, whose handlers read the settings afresh. OnDisable undoes the hook and the
 * subscriptions but keeps the source for the next OnEnable.
 */
using FourAltars.Foundation;
using FourAltars.Platform.Audio;
using FourAltars.Platform.UI;

namespace FourAltars.Presentation.Audio;

/// <summary>Gives the UI toolkit its sound source: button clicks, windows opening and closing, refusals, results.</summary>
public sealed class UIAudioCtrl
{
    private readonly IAudioDevice device;
    private readonly AudioClipLibrary library;
    private readonly UIRoot root;
    /// <summary>
    /// These delegates are built once in the constructor, so that unregistering and the hook
    /// comparison use the very instances that were installed.
    /// </summary>
    private readonly ClientEventCallback onSoundMuteChanged;
    private readonly ClientEventCallback onPrefsChanged;
    private readonly Action<string> playUISound;

    public IAudioSource? source;

    private readonly ISoundSettings settings;

    public UIAudioCtrl(IAudioDevice device, AudioClipLibrary library, UIRoot root, ISoundSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
        this.device = device;
        this.library = library;
        this.root = root;
        onSoundMuteChanged = OnSoundMuteChanged;
        onPrefsChanged = ApplyVolume;
        playUISound = PlayUISound;
    }

    public void OnEnable()
    {
        source ??= device.CreateSource("UIAudioCtrl");
        // Mute and volume are read here because the events report only later changes, and the
        // settings may have changed while this was disabled.
        source.Mute = settings.SoundMuted;
        ApplyVolume(null);
        root.UISound = playUISound;
        ClientEventManager.Instance.Register(ClientEvent.CE_SOUND_MUTE_CHANGED, onSoundMuteChanged);
        ClientEventManager.Instance.Register(ClientEvent.CE_DESKTOP_PREFS_CHANGED, onPrefsChanged);
    }

    public void OnDisable()
    {
        ClientEventManager.Instance.Unregister(ClientEvent.CE_SOUND_MUTE_CHANGED, onSoundMuteChanged);
        ClientEventManager.Instance.Unregister(ClientEvent.CE_DESKTOP_PREFS_CHANGED, onPrefsChanged);
        // Clears the hook only while it is still ours, so a handler installed since by other code
        // survives.
        if (root.UISound == playUISound)
        {
            root.UISound = null;
        }
    }

    /// <summary>Plays a window sound by name ("click", "open", "close", "error", "victory", "defeat").</summary>
    public void PlayUISound(string name)
    {
        // Before the first OnEnable there is no source, and the request is dropped silently.
        if (source == null || settings.SoundMuted)
        {
            return;
        }
        var clip = library.Get(name);
        if (clip != null)
        {
            source.PlayOneShot(clip);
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
