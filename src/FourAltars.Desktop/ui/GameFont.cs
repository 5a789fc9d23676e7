using System.Numerics;
using FourAltars.Platform;
using Raylib_cs;

namespace FourAltars.Desktop.UI;

/// <summary>
/// The game's font with Latin and CJK glyphs, rasterised once for the characters the texts use;
/// without the font file the built-in font draws Latin text.
/// </summary>
public sealed class GameFont
{
    public const string FONT_PATH = "Fonts/FourAltarsSans.otf";
    private const int BASE_SIZE = 64;

    /// <summary>Texts the code shows as they stand, outside the text table.</summary>
    private static readonly string[] CodeTexts = { "存在不合适输入", "简体中文", "繁體中文", "FOUR ALTARS" };

    private Font font;
    private readonly bool loaded;

    private GameFont(Font font, bool loaded)
    {
        this.font = font;
        this.loaded = loaded;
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
            return new GameFont(Raylib.GetFontDefault(), false);
        }
        int[] cps = codepoints.ToArray();
        Font f = Raylib.LoadFontEx(path, BASE_SIZE, cps, cps.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            PlatformLog.LogError($"Font \"{FONT_PATH}\" could not be read: using the built-in font.");
            return new GameFont(Raylib.GetFontDefault(), false);
        }
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return new GameFont(f, true);
    }

    private float Spacing(float size) => loaded ? 0f : size / 10f;

    public void Draw(string text, float x, float y, float size, Color color) =>
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing(size), color);

    public (float width, float height) Measure(string text, float size)
    {
        Vector2 v = Raylib.MeasureTextEx(font, text, size, Spacing(size));
        return (v.X, v.Y);
    }
}
