using System.Diagnostics;
using Raylib_cs;

namespace FourAltars.Desktop.UI;

/// <summary>
/// Glyphs the game's cut-down font lacks, from the system's fonts: the font file that covers a
/// character is asked of fontconfig where it exists (else a short list of usual files is tried),
/// and each file is rasterised again with every character it has been asked for so far.
/// </summary>
public sealed class FallbackFonts
{
    private const int BASE_SIZE = 64;

    private static readonly string[] KnownFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
    };

    private readonly Dictionary<int, string?> fileOf = new();
    private readonly Dictionary<string, (Font font, SortedSet<int> codepoints)> fonts = new(StringComparer.Ordinal);
    private bool? hasFcMatch;

    /// <summary>The font that draws the character, or null when no system font has it.</summary>
    public Font? FontFor(int codepoint)
    {
        if (!fileOf.TryGetValue(codepoint, out string? file))
        {
            file = FindFile(codepoint);
            fileOf[codepoint] = file;
            if (file != null)
            {
                Add(file, codepoint);
            }
        }
        return file != null && fonts.TryGetValue(file, out var entry) ? entry.font : null;
    }

    private void Add(string file, int codepoint)
    {
        SortedSet<int> set = fonts.TryGetValue(file, out var old) ? old.codepoints : new SortedSet<int>();
        set.Add(codepoint);
        int[] cps = set.ToArray();
        Font f = Raylib.LoadFontEx(file, BASE_SIZE, cps, cps.Length);
        if (f.Texture.Id == 0)
        {
            return;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        if (old.codepoints != null)
        {
            Raylib.UnloadFont(old.font);
        }
        fonts[file] = (f, set);
    }

    private string? FindFile(int codepoint)
    {
        hasFcMatch ??= OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        if (hasFcMatch == true)
        {
            try
            {
                var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add("--format=%{file}");
                psi.ArgumentList.Add("sans:charset=" + codepoint.ToString("x", System.Globalization.CultureInfo.InvariantCulture));
                using Process p = Process.Start(psi)!;
                string path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (path.Length > 0 && File.Exists(path))
                {
                    return path;
                }
            }
            catch (System.ComponentModel.Win32Exception)
            {
                hasFcMatch = false;
            }
        }
        foreach (string f in KnownFiles)
        {
            if (File.Exists(f))
            {
                return f;
            }
        }
        return null;
    }
}
