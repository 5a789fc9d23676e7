using FourAltars.Platform;

namespace FourAltars.Shell;

/// <summary>
/// What recording and watching battles need from the game: the assets the data version of a
/// recording is taken from, and the replays folder (none: the saves have no folder, nothing is recorded).
/// </summary>
public sealed class ReplayServices
{
    public IDataAssetSource Assets { get; }

    public ReplayLibrary? Library { get; }

    public ReplayServices(IDataAssetSource assets, ReplayLibrary? library)
    {
        ArgumentNullException.ThrowIfNull(assets);
        Assets = assets;
        Library = library;
    }
}
