using FourAltars.Platform;
using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// The game's clips by name, made on first use, then kept for the run: effects synthesised whole, music
/// streamed as it plays. A device with no output gets clips that hold no samples, so nothing is synthesised.
/// The players look their clips up here; an unknown name is logged once and plays nothing.
/// </summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, IAudioClip> clips = new();
    private readonly List<string> unknown = new();
    private readonly Func<string, PcmBuffer?>? made;

    /// <param name="made">PCM made elsewhere for a name (null: the catalogue makes it), so sounds can be synthesised ahead on a worker or stood in for.</param>
    public AudioClipLibrary(IAudioDevice device, Func<string, PcmBuffer?>? made = null)
    {
        Device = device;
        this.made = made;
    }

    public IAudioDevice Device { get; }

    /// <summary>The clip of a name, or null when no sound has that name.</summary>
    public IAudioClip? Get(string name)
    {
        if (clips.TryGetValue(name, out var clip))
        {
            return clip;
        }
        clip = Make(name);
        if (clip == null)
        {
            if (!unknown.Contains(name))
            {
                unknown.Add(name);
                PlatformLog.LogError($"audio: there is no sound named '{name}'");
            }
            return null;
        }
        clips.Add(name, clip);
        return clip;
    }

    private IAudioClip? Make(string name)
    {
        var entry = AudioCatalog.Find(name);
        if (!Device.IsReady)
        {
            if (entry is not { } silent)
            {
                return null;
            }
            // The schedule of the music needs its length, which the score tells without mixing a note.
            if (silent.Song != null)
            {
                float seconds = silent.Song().Length;
                return new SilentAudioClip(name, () => seconds);
            }
            return new SilentAudioClip(name, () => silent.Render().Length);
        }
        if (made?.Invoke(name) is PcmBuffer pcm)
        {
            return Device.CreateClip(name, pcm);
        }
        if (entry is not { } e)
        {
            return null;
        }
        return e.Song != null ? Device.CreateStream(name, new BufferedSong(e.Song().Stream())) : Device.CreateClip(name, e.Render());
    }

    /// <summary>Makes the named clips now (behind a loading screen) instead of at their first play.</summary>
    public void Preload(IEnumerable<string> names)
    {
        foreach (string name in names)
        {
            Get(name);
        }
    }

    /// <summary>Every battle and window sound, without the music tracks.</summary>
    public static IEnumerable<string> EffectNames => AudioCatalog.All.Where(e => !e.IsMusic).Select(e => e.Name);
}
