/*
 * Holds an immutable colour whose helpers return changed copies and do not clamp, so callers keep
 * components in range.
 */
namespace FourAltars.Platform.UI;

/// <summary>RGBA colour, components 0..1.</summary>
public readonly record struct UIColor(float R, float G, float B, float A = 1f)
{
    public static readonly UIColor White = new(1, 1, 1);
    public static readonly UIColor Black = new(0, 0, 0);
    public static readonly UIColor Red = new(1, 0, 0);
    public static readonly UIColor Clear = new(0, 0, 0, 0);

    public UIColor WithAlpha(float a) => this with { A = a };

    public UIColor Scale(float k) => new(R * k, G * k, B * k, A);

    /// <summary>
    /// A t outside 0..1 extrapolates past the two colours.
    /// </summary>
    public static UIColor Lerp(UIColor a, UIColor b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static UIColor Hex(string hex)
    {
        // "#FF8000" gives R 1, G 128/255 = 0.502, B 0 and alpha 1; fewer than six digits or a
        // non-hex character throws.
        string h = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new UIColor(C(0), C(2), C(4), h.Length >= 8 ? C(6) : 1f);
    }
}
