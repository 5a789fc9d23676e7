using FourAltars.Platform;
using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>
/// The game's clips by name, synthesised and loaded into the device on first use, then kept for the run.
/// The players look their clips up here; an unknown name is logged once and plays nothing.
/// </summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, IAudioClip> clips = new();
    private readonly List<string> unknown = new();
    private readonly Func<string, PcmBuffer?> render;

    /// <param name="render">Makes the PCM of a name, null for no such sound; the synthesised catalogue by default.</param>
    public AudioClipLibrary(IAudioDevice device, Func<string, PcmBuffer?>? render = null)
    {
        Device = device;
        this.render = render ?? (name => AudioCatalog.Find(name)?.Render());
    }

    public IAudioDevice Device { get; }

    /// <summary>The clip of a name, or null when no sound has that name.</summary>
    public IAudioClip? Get(string name)
    {
        if (clips.TryGetValue(name, out var clip))
        {
            return clip;
        }
        var pcm = render(name);
        if (pcm == null)
        {
            if (!unknown.Contains(name))
            {
                unknown.Add(name);
                PlatformLog.LogError($"audio: there is no sound named '{name}'");
            }
            return null;
        }
        clip = Device.CreateClip(name, pcm);
        clips.Add(name, clip);
        return clip;
    }

    /// <summary>Synthesises the named clips now (behind a loading screen) instead of at their first play.</summary>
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
