namespace FourAltars.Platform;

/// <summary>Data assets as files under a root folder (the game's assets/).</summary>
public sealed class FileDataAssetSource : IDataAssetSource
{
    public string Root { get; }

    public FileDataAssetSource(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The assets/ folder next to the program, or the nearest one above the working folder.</summary>
    public static string? FindDefaultRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "DB")))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    public byte[]? Load(string path)
    {
        // Asset paths are fixed names of the game; refuse anything that could leave the root.
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }
        string full = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }
}
