using FourAltars.Platform;
using FourAltars.Platform.Audio;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Audio;

namespace FourAltars.Desktop.Audio;

/// <summary>
/// Starts the game's sound beside the game. The output device opens at once; without one the game runs
/// silently and nothing is synthesised. With one, the sound effects are synthesised on a worker (a second or
/// so) and handed to the game's audio on the main thread once they are made; music is streamed as it plays.
/// </summary>
public sealed class GameAudioStartup
{
    private readonly RaylibAudioDevice device;
    private Task<Dictionary<string, PcmBuffer>>? synthesis;
    private bool started;

    /// <param name="clock">The game's clock: music keeps time by it when there is no output.</param>
    public GameAudioStartup(IPlatformClock clock)
    {
        device = new RaylibAudioDevice(clock);
        if (!device.IsReady)
        {
            return;
        }
        synthesis = Task.Run(() =>
        {
            var pcm = new Dictionary<string, PcmBuffer>(StringComparer.Ordinal);
            foreach (string name in AudioClipLibrary.EffectNames)
            {
                if (AudioCatalog.Find(name)?.Render() is PcmBuffer p)
                {
                    pcm[name] = p;
                }
            }
            return pcm;
        });
    }

    /// <summary>
    /// Once per frame on the main thread: the game's audio once the effects are made (once only), else null.
    /// Battle sounds far from <paramref name="listener"/> (the middle of the battle's view) are not played.
    /// </summary>
    public GameAudio? TryStart(IPlatformClock clock, IGeneralRandom random, UIRoot root, Func<System.Numerics.Vector3>? listener)
    {
        if (started || (synthesis != null && !synthesis.IsCompleted))
        {
            return null;
        }
        started = true;
        // A failed worker leaves every clip to be synthesised on its first use instead.
        Dictionary<string, PcmBuffer> made = synthesis is { IsCompletedSuccessfully: true } ? synthesis.Result : new();
        synthesis = null;
        var library = new AudioClipLibrary(device, name => made.Remove(name, out PcmBuffer? p) ? p : null);
        return new GameAudio(device, clock, random, root, new FourAltars.Shell.PlayerSoundSettings(), library) { Listener = listener };
    }
}
