using System.CommandLine;
using FourAltars.Foundation;
using FourAltars.Platform.Verbs;

namespace FourAltars.Desktop.Verbs;

/// <summary>
/// --level L: a story level numbered as the map list shows it, 1 to the last; the battle itself counts
/// its levels from 0.
/// </summary>
public static class LevelFlag
{
    public static int Count => WarUtils.LEVEL_REFS_TROPHIES.Length;

    public static Option<int> Create(string description, int? defaultValue = null) =>
        VerbOptions.WholeNumber("--level", "L", $"{description}, numbered as the map list shows it (1 to {Count})", 1, Count, defaultValue);

    public static int ToProcessLevel(int shown) => shown - 1;

    public static int ToShown(int processLevel) => processLevel + 1;
}
