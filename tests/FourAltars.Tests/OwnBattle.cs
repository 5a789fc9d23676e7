using FourAltars.Battle;
using FourAltars.Battle.Setup;
using FourAltars.Platform;

namespace FourAltars.Tests;

/// <summary>
/// For test classes that only need a battle: each test plays a battle object of its own on the
/// thread that runs it, and the repository's catalogues are loaded once, by whichever test comes
/// first. Such classes run beside each other; the serial collection, which may load other
/// catalogues, runs only after every parallel class has finished.
/// </summary>
internal static class OwnBattle
{
    private static readonly object Gate = new();
    private static bool loaded;

    /// <summary>The repository's catalogues, shared read-only by every battle of the parallel classes.</summary>
    public static void LoadRepositoryCatalogues()
    {
        lock (Gate)
        {
            if (!loaded)
            {
                BattleCatalogues.LoadAll(new FileDataAssetSource(RepoPaths.Assets));
                loaded = true;
            }
        }
    }

    /// <summary>From here to the end of the test this thread plays a fresh battle, with the repository's catalogues.</summary>
    public static IDisposable Begin()
    {
        LoadRepositoryCatalogues();
        WarBattle.PlayOnThisThread(new WarBattle());
        return new Scope();
    }

    private sealed class Scope : IDisposable
    {
        public void Dispose() => WarBattle.PlayOnThisThread(null);
    }
}
