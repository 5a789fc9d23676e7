using FourAltars.Platform;
using FourAltars.Platform.Audio;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Audio;

namespace FourAltars.Desktop.Audio;

/// <summary>
/// Starts the game's sound beside the game: synthesising the clips takes a second or two, so it runs on
/// a worker from the start, and the clips go to a new Raylib device on the main thread once they are made.
/// </summary>
public sealed class GameAudioStartup
{
    private Task<Dictionary<string, PcmBuffer>>? synthesis;

    /// <param name="musicNames">The music tracks to make up front, beside every sound effect.</param>
    public GameAudioStartup(params string[] musicNames)
    {
        string[] names = [.. AudioClipLibrary.EffectNames, .. musicNames];
        int firstMusic = names.Length - musicNames.Length;
        synthesis = Task.Run(() =>
        {
            var pcm = new Dictionary<string, PcmBuffer>(StringComparer.Ordinal);
            for (int i = 0; i < names.Length; i++)
            {
                if (AudioCatalog.Find(names[i])?.Render() is PcmBuffer p)
                {
                    pcm[names[i]] = p;
                }
                if (i >= firstMusic)
                {
                    ReturnMixingMemory();
                }
            }
            return pcm;
        });
    }

    /// <summary>
    /// A track's synthesis leaves a few hundred megabytes of mixing buffers behind, which the collector would keep
    /// committed for the rest of the run: one compacting collection after each track gives the memory back.
    /// </summary>
    private static void ReturnMixingMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// Once per frame on the main thread: the game's audio once the clips are made (once only), else null.
    /// Battle sounds far from <paramref name="listener"/> (the middle of the battle's view) are not played.
    /// </summary>
    public GameAudio? TryStart(IPlatformClock clock, IGeneralRandom random, UIRoot root, Func<System.Numerics.Vector3>? listener)
    {
        if (synthesis == null || !synthesis.IsCompleted)
        {
            return null;
        }
        // A failed worker leaves every clip to be synthesised on its first use instead.
        Dictionary<string, PcmBuffer> made = synthesis.IsCompletedSuccessfully ? synthesis.Result : new();
        synthesis = null;
        var device = new RaylibAudioDevice(clock);
        var library = new AudioClipLibrary(device, name => made.TryGetValue(name, out PcmBuffer? p) ? p : AudioCatalog.Find(name)?.Render());
        return new GameAudio(device, clock, random, root, new FourAltars.Shell.PlayerSoundSettings(), library) { Listener = listener };
    }
}
