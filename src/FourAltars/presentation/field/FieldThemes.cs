/*
 * Holds the eight looks a map can have, as fixed colour, tree and light values that the ground
 * painter and obstacle builder read through their look's theme. Meadow is spelled out in full, and
 * the others are copies of it, so a value they don't name is Meadow's and changes with it. Static
 * fields initialise from top to bottom: the shared lights must stand above Meadow, Meadow above
 * its variants, and the list of themes below them all. Lookup by name and by index both go through
 * that list.
 */
using System.Numerics;

namespace FourAltars.Presentation.Field;

/// <summary>The themes a map source can name with <c>theme=</c>; <see cref="Meadow"/> when it names none.</summary>
public static class FieldThemes
{
    /// <summary>
    /// Keeps 0..255 channels as unscaled floats, whereas the light vectors below are factors around
    /// 0..1.
    /// </summary>
    private static Vector3 C(int r, int g, int b) => new(r, g, b);

    private static readonly Vector3 WarmKey = new Vector3(1.0f, 0.86f, 0.66f) * 0.85f;
    private static readonly Vector3 CoolSky = new(0.42f, 0.5f, 0.66f);
    private static readonly Vector3 EarthBounce = new(0.26f, 0.22f, 0.2f);

    /// <summary>
    /// Arguments go by position, and the seventeen colours share one type, so a swapped pair still
    /// compiles. Repeating a tree kind weights it: Grove scales a hash by the list's length, so
    /// Broadleaf gets about two trees in three.
    /// </summary>
    public static readonly FieldTheme Meadow = new("meadow",
        C(92, 124, 62), C(114, 140, 70), C(122, 104, 72), C(176, 160, 118), C(136, 132, 124), C(132, 112, 80),
        C(38, 84, 102), C(72, 138, 140), C(196, 190, 150), C(150, 146, 136), C(104, 102, 98), C(150, 144, 130),
        C(64, 112, 56), C(86, 132, 60), C(94, 70, 46), C(168, 186, 176), C(232, 216, 120),
        [TreeKind.Broadleaf, TreeKind.Pine, TreeKind.Broadleaf], 0.18f,
        Vector3.Normalize(new Vector3(-0.45f, -1f, -0.55f)), WarmKey, CoolSky, EarthBounce);

    public static readonly FieldTheme RiverValley = Meadow with
    {
        Name = "river valley",
        GrassA = C(78, 122, 64), GrassB = C(104, 142, 72), Earth = C(110, 96, 68), Sand = C(186, 170, 128),
        WaterDeep = C(30, 78, 104), WaterShallow = C(68, 140, 146), LeafA = C(52, 104, 58), LeafB = C(80, 128, 62),
        Trees = [TreeKind.Broadleaf, TreeKind.Birch, TreeKind.Broadleaf], EarthShare = 0.12f, Flowers = C(226, 228, 236),
    };

    /// <summary>
    /// GroundPainter takes the sun's ground direction as (X, -Z), here (0.5, 0.45), so shadows fall
    /// right and down the map; Meadow's fall left and down.
    /// </summary>
    public static readonly FieldTheme Highlands = Meadow with
    {
        Name = "highlands",
        GrassA = C(98, 112, 70), GrassB = C(122, 128, 86), Earth = C(112, 104, 84), Stone = C(128, 126, 120),
        RockLight = C(138, 136, 130), RockDark = C(92, 92, 90), LeafA = C(54, 86, 60), LeafB = C(70, 100, 66),
        Trees = [TreeKind.Pine, TreeKind.Pine, TreeKind.Birch], EarthShare = 0.3f, Fog = C(164, 174, 180),
        Flowers = C(178, 142, 200), SunDirection = Vector3.Normalize(new Vector3(0.5f, -0.9f, -0.45f)),
    };

    public static readonly FieldTheme Autumn = Meadow with
    {
        Name = "autumn",
        GrassA = C(134, 122, 62), GrassB = C(156, 132, 70), Earth = C(124, 94, 64), Sand = C(182, 156, 110),
        LeafA = C(176, 96, 40), LeafB = C(204, 150, 52), Trunk = C(82, 60, 42), Fog = C(190, 170, 150),
        Trees = [TreeKind.Broadleaf, TreeKind.Broadleaf, TreeKind.Bare, TreeKind.Birch], EarthShare = 0.24f,
        Flowers = C(196, 70, 48), KeyLight = new Vector3(1.0f, 0.8f, 0.58f) * 0.85f,
    };

    /// <summary>
    /// EarthShare sets the noise level where earth shows through: 0.4 blends it in from 0.54 to
    /// 0.66, against 0.76 to 0.88 for Meadow's 0.18.
    /// </summary>
    public static readonly FieldTheme RuinedFort = Meadow with
    {
        Name = "ruined fort",
        GrassA = C(112, 116, 70), GrassB = C(132, 126, 80), Earth = C(128, 110, 80), Sand = C(170, 154, 118),
        Stone = C(146, 140, 128), WallStone = C(162, 154, 136), RockLight = C(150, 144, 132), LeafA = C(74, 98, 58),
        LeafB = C(96, 114, 62), Trees = [TreeKind.Bare, TreeKind.Pine, TreeKind.Broadleaf], EarthShare = 0.4f,
        Fog = C(180, 176, 164), Flowers = C(214, 196, 112),
    };

    /// <summary>
    /// The one theme that replaces all three lights. Its pale colours can pass 255 once the texel
    /// grain adds up to 5% (244 becomes 256.2), which Paint clamps.
    /// </summary>
    public static readonly FieldTheme Snow = Meadow with
    {
        Name = "snow",
        GrassA = C(222, 228, 234), GrassB = C(236, 240, 244), Earth = C(160, 164, 172), Sand = C(204, 208, 214),
        Stone = C(150, 154, 162), Worn = C(176, 176, 178), WaterDeep = C(44, 78, 104), WaterShallow = C(110, 150, 170),
        Shore = C(246, 248, 250), RockLight = C(124, 128, 136), RockDark = C(86, 90, 100), WallStone = C(140, 142, 150),
        LeafA = C(40, 78, 66), LeafB = C(56, 94, 76), Trunk = C(78, 62, 50), Fog = C(210, 218, 228),
        Flowers = C(200, 210, 220), Trees = [TreeKind.Pine, TreeKind.Pine, TreeKind.Bare], EarthShare = 0.14f,
        KeyLight = new Vector3(0.9f, 0.92f, 1.0f) * 0.8f, SkyLight = new Vector3(0.5f, 0.56f, 0.7f),
        GroundLight = new Vector3(0.34f, 0.34f, 0.38f),
    };

    public static readonly FieldTheme SkyIsles = Meadow with
    {
        Name = "sky isles",
        GrassA = C(96, 146, 74), GrassB = C(126, 164, 84), Sand = C(214, 198, 146), WaterDeep = C(24, 92, 132),
        WaterShallow = C(64, 170, 176), Shore = C(230, 222, 180), LeafA = C(58, 128, 72), LeafB = C(96, 156, 80),
        Fog = C(176, 204, 226), Flowers = C(240, 160, 190), Trees = [TreeKind.Broadleaf, TreeKind.Birch],
        EarthShare = 0.08f, SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)),
    };

    public static readonly FieldTheme Steppe = Meadow with
    {
        Name = "steppe",
        GrassA = C(150, 140, 78), GrassB = C(170, 156, 92), Earth = C(140, 116, 80), Sand = C(192, 172, 124),
        Stone = C(150, 140, 120), RockLight = C(160, 146, 120), RockDark = C(116, 104, 88), LeafA = C(92, 110, 60),
        LeafB = C(120, 128, 66), Trees = [TreeKind.Bare, TreeKind.Pine], EarthShare = 0.3f, Fog = C(204, 192, 164),
        Flowers = C(226, 200, 96), SunDirection = Vector3.Normalize(new Vector3(0.55f, -0.85f, 0.3f)),
    };

    /// <summary>
    /// Order matters: a position here is what IndexOf returns. A theme left out can't be found by
    /// name.
    /// </summary>
    public static readonly FieldTheme[] ALL = [Meadow, RiverValley, Highlands, Autumn, RuinedFort, Snow, SkyIsles, Steppe];

    /// <summary>The theme of that name (case and spacing as in <see cref="FieldTheme.Name"/>), or null.</summary>
    public static FieldTheme? Find(string name)
    {
        foreach (FieldTheme t in ALL)
        {
            // Case and outer spaces are ignored, but inner spaces count: " River Valley " matches,
            // "rivervalley" doesn't. A null name throws.
            if (string.Equals(t.Name, name.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Records compare by value, but Trees by array reference: an unchanged copy of a theme still
    /// gets its index, one with an altered colour gets -1.
    /// </summary>
    public static int IndexOf(FieldTheme theme) => Array.IndexOf(ALL, theme);
}
