using System.Numerics;
using FourAltars.Platform;
using Raylib_cs;

namespace FourAltars.Desktop.UI;

/// <summary>
/// The game's font with Latin and CJK glyphs, rasterised once for the characters the texts use;
/// without the font file the built-in font draws Latin text. A character outside that set (a
/// player typing Ж or €) is drawn from a system font that has it, found once per character.
/// </summary>
public sealed class GameFont
{
    public const string FONT_PATH = "Fonts/FourAltarsSans.otf";
    private const int BASE_SIZE = 64;

    /// <summary>Texts the code shows as they stand, outside the text table.</summary>
    private static readonly string[] CodeTexts = { "存在不合适输入", "简体中文", "繁體中文", "FOUR ALTARS" };

    private Font font;
    private readonly bool loaded;
    private readonly HashSet<int> own = new();
    private readonly FallbackFonts fallback = new();

    private GameFont(Font font, bool loaded, IEnumerable<int> codepoints)
    {
        this.font = font;
        this.loaded = loaded;
        own.UnionWith(codepoints);
    }

    public bool IsLoaded => loaded;

    public static GameFont Load(string assetsRoot, IEnumerable<string> texts)
    {
        string path = Path.Combine(assetsRoot, FONT_PATH.Replace('/', Path.DirectorySeparatorChar));
        var codepoints = new SortedSet<int>();
        // Printable ASCII, Latin-1 (×, ·, é) and general punctuation (…, –) that windows use in code.
        for (int c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        for (int c = 0xA0; c <= 0xFF; c++)
        {
            codepoints.Add(c);
        }
        for (int c = 0x2010; c <= 0x2027; c++)
        {
            codepoints.Add(c);
        }
        texts = texts.Concat(CodeTexts);
        foreach (string t in texts)
        {
            for (int i = 0; i < t.Length; i++)
            {
                int cp = char.ConvertToUtf32(t, i);
                if (char.IsHighSurrogate(t[i]))
                {
                    i++;
                }
                if (cp >= 32)
                {
                    codepoints.Add(cp);
                }
            }
        }
        if (!File.Exists(path))
        {
            PlatformLog.LogError($"Font \"{FONT_PATH}\" is missing: using the built-in font (no CJK glyphs).");
            return new GameFont(Raylib.GetFontDefault(), false, Enumerable.Range(32, 95));
        }
        int[] cps = codepoints.ToArray();
        Font f = Raylib.LoadFontEx(path, BASE_SIZE, cps, cps.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            PlatformLog.LogError($"Font \"{FONT_PATH}\" could not be read: using the built-in font.");
            return new GameFont(Raylib.GetFontDefault(), false, Enumerable.Range(32, 95));
        }
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return new GameFont(f, true, cps);
    }

    private float Spacing(float size) => loaded ? 0f : size / 10f;

    /// <summary>Whether every character of the text is in the game's own font (the usual case: one call).</summary>
    private bool AllOwn(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (!own.Contains(cp) && cp >= 32)
            {
                return false;
            }
        }
        return true;
    }

    public void Draw(string text, float x, float y, float size, Color color)
    {
        if (AllOwn(text))
        {
            Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing(size), color);
            return;
        }
        foreach ((string run, Font f, bool isOwn) in Runs(text))
        {
            float spacing = isOwn ? Spacing(size) : 0f;
            Raylib.DrawTextEx(f, run, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            x += Raylib.MeasureTextEx(f, run, size, spacing).X + spacing;
        }
    }

    public (float width, float height) Measure(string text, float size)
    {
        if (AllOwn(text))
        {
            Vector2 v = Raylib.MeasureTextEx(font, text, size, Spacing(size));
            return (v.X, v.Y);
        }
        float w = 0;
        float h = size;
        foreach ((string run, Font f, bool isOwn) in Runs(text))
        {
            float spacing = isOwn ? Spacing(size) : 0f;
            Vector2 v = Raylib.MeasureTextEx(f, run, size, spacing);
            w += v.X + spacing;
            h = Math.Max(h, v.Y);
        }
        return (w, h);
    }

    /// <summary>The text cut where the font changes: the game's own, or the fallback that has the character.</summary>
    private List<(string run, Font font, bool own)> Runs(string text)
    {
        var runs = new List<(string, Font, bool)>();
        var sb = new System.Text.StringBuilder();
        Font? current = null;
        bool currentOwn = true;
        for (int i = 0; i < text.Length; i++)
        {
            int start = i;
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            bool isOwn = own.Contains(cp) || cp < 32;
            Font f = isOwn ? font : fallback.FontFor(cp) ?? font;
            if (current != null && (f.Texture.Id != current.Value.Texture.Id || isOwn != currentOwn))
            {
                runs.Add((sb.ToString(), current.Value, currentOwn));
                sb.Clear();
            }
            current = f;
            currentOwn = isOwn;
            sb.Append(text, start, i - start + 1);
        }
        if (current != null && sb.Length > 0)
        {
            runs.Add((sb.ToString(), current.Value, currentOwn));
        }
        return runs;
    }
}
