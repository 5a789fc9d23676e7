namespace FourAltars.DataTool;

/// <summary>
/// Finds the repository the tool works on: the nearest folder at or above the working folder
/// that holds the solution file and content/. The defaults content/ and assets/ hang below it.
/// </summary>
public static class RepositoryLocator
{
    public const string SOLUTION_FILE = "FourAltars.sln";
    public const string CONTENT_FOLDER = "content";
    public const string ASSETS_FOLDER = "assets";

    public static string? FindRoot(string startFolder)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(startFolder)); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SOLUTION_FILE)) && Directory.Exists(Path.Combine(dir.FullName, CONTENT_FOLDER)))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    /// <summary>A path as people want to read it: relative to the repository with '/' when inside it, else full.</summary>
    public static string Display(string? root, string path)
    {
        string full = Path.GetFullPath(path);
        if (root != null)
        {
            string rel = Path.GetRelativePath(root, full);
            if (rel != ".." && !rel.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !Path.IsPathRooted(rel))
            {
                return rel.Replace(Path.DirectorySeparatorChar, '/');
            }
        }
        return full;
    }
}
