/*
 * Climbs from the running tests' folder to the nearest ancestor holding FourAltars.sln, and builds
 * the content and assets paths on it.
 */
namespace FourAltars.Tests;

/// <summary>Finds the repository root from the test's output folder.</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            // Starts with the output folder itself; Parent is null above the drive's root, which
            // ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "FourAltars.sln")))
                {
                    return dir.FullName;
                }
            }
            throw new DirectoryNotFoundException("repository root (FourAltars.sln) not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Content => Path.Combine(Root, "content");

    public static string Assets => Path.Combine(Root, "assets");
}
