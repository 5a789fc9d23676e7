/*
 * Checks that the camps stay distinguishable by colour and by shape. For the colour sets, SeenLab
 * turns a colour into what a viewer with a given deficiency would see, expressed in Lab, and
 * ClosestPair finds the smallest distance between any two colours of a palette. Another test
 * switches the palette in force and expects materials made earlier to follow. The palette is
 * static state in ColorManager, so it is put back after each test and the class shares the
 * "Singletons" collection, whose tests do not run in parallel with one another.
 */
using FourAltars.Presentation;
using FourAltars.Presentation.Markers;

namespace FourAltars.Tests.Presentation;

/// <summary>
/// The camp colour sets and shapes: the colour-blind sets stay apart as such players see them, and
/// every camp has a shape of its own.
/// </summary>
[Collection("Singletons")]
public sealed class CampPaletteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so a palette chosen in
    /// one test cannot leak into the next.
    /// </summary>
    public void Dispose() => ColorManager.UsePalette(ColorPaletteId.Default);

    // Machado, Oliveira and Fernandes (2009), full severity, applied to linear RGB.
    private static readonly double[,] Deuteranopia = { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } };
    private static readonly double[,] Protanopia = { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } };
    private static readonly double[,] Tritanopia = { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } };

    /// <summary>
    /// Undoes the sRGB curve, since the matrices expect linear light. Bytes 0 to 10 take the
    /// straight part near black (10 gives about 0.003); from 11 on the power applies, and 255 gives
    /// 1.
    /// </summary>
    private static double Linear(byte c)
    {
        double v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static (double l, double a, double b) SeenLab(Color32 c, double[,] m)
    {
        double[] rgb = { Linear(c.R), Linear(c.G), Linear(c.B) };
        var s = new double[3];
        for (int i = 0; i < 3; i++)
        {
            // The matrices have negative weights, so a result can leave the range of real colours.
            // Pure blue under Deuteranopia gives red -0.227968, which is held at 0.
            s[i] = Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0, 1);
        }
        // Divided by the white point, so white comes out as x = y = z = 1 and therefore as l = 100
        // with a and b at 0.
        double x = (0.4124 * s[0] + 0.3576 * s[1] + 0.1805 * s[2]) / 0.9505;
        double y = 0.2126 * s[0] + 0.7152 * s[1] + 0.0722 * s[2];
        double z = (0.0193 * s[0] + 0.1192 * s[1] + 0.9505 * s[2]) / 1.089;
        // The cube root is too steep near zero, so a straight line replaces it there. The two meet
        // at about 0.207, and black gives 16/116, which makes l exactly 0.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>The closest two of the four camps and a free altar's colour, as seen with the deficiency (CIE76 distance).</summary>
    private static double ClosestPair(CampPalette p, double[,] m)
    {
        var seen = Enumerable.Range(0, p.CampCount).Select(i => SeenLab(p.Camp(i), m)).Append(SeenLab(p.NoMan, m)).ToArray();
        double min = double.MaxValue;
        for (int i = 0; i < seen.Length; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a colour with itself,
            // which would make the minimum 0. Four camps and the free altar make ten pairs.
            for (int j = i + 1; j < seen.Length; j++)
            {
                double d = Math.Sqrt(Math.Pow(seen[i].l - seen[j].l, 2) + Math.Pow(seen[i].a - seen[j].a, 2) + Math.Pow(seen[i].b - seen[j].b, 2));
                min = Math.Min(min, d);
            }
        }
        return min;
    }

    [Theory]
    [InlineData(ColorPaletteId.RedGreenSafe, "deuteranopia")]
    [InlineData(ColorPaletteId.RedGreenSafe, "protanopia")]
    [InlineData(ColorPaletteId.BlueYellowSafe, "tritanopia")]
    public void AColourBlindSetKeepsTheCampsFarApartAsThosePlayersSeeThem(ColorPaletteId id, string deficiency)
    {
        // The last arm takes every other name as tritanopia, so a further deficiency needs an arm
        // of its own.
        double[,] m = deficiency switch { "deuteranopia" => Deuteranopia, "protanopia" => Protanopia, _ => Tritanopia };
        double safe = ClosestPair(CampPalette.Of(id), m);
        Assert.True(safe >= 35, $"{id} under {deficiency}: closest pair only {safe:F1} apart");
        // A fixed floor is not enough: the set must also beat the default palette when both are
        // seen through the same matrix.
        Assert.True(safe > ClosestPair(CampPalette.Of(ColorPaletteId.Default), m), $"{id} is no better than the default under {deficiency}");
    }

    [Fact]
    public void ThePaletteInForceColoursUnitsFlagsAndTheMinimapStripAlsoWhenMadeBefore()
    {
        UnitMaterial unit = UnitMaterial.Load("Materials/Units/Mat_2")!;
        MarkerMaterial flag = MarkerMaterial.ForPlayer("Materials/Flags", 1);
        Assert.Equal(ColorManager.OPPONENT_MAIN_COLOR_2, unit.TeamColor);
        // Nothing is loaded again after this switch. The unit and flag made under the default
        // palette must report the new colours themselves.
        ColorManager.UsePalette(ColorPaletteId.BlueYellowSafe);
        CampPalette by = CampPalette.Of(ColorPaletteId.BlueYellowSafe);
        Assert.Equal(by.Camp(2), unit.TeamColor);
        Assert.Equal(by.Camp(1), flag.Color);
        Assert.Equal(by.Camp(0), FourAltars.Presentation.Minimap.WarMiniMapCtrl.StripColor(0.1f));
        // A colour-blind set changes the camps' colours (a neutral grey may stay).
        foreach (CampPalette p in CampPalette.ALL.Skip(1))
        {
            // Counts the camps whose colour differs from the default's; three of the four must,
            // which leaves room for one shared colour.
            Assert.True(Enumerable.Range(0, 4).Count(camp => CampPalette.ALL[0].Camp(camp) != p.Camp(camp)) >= 3, p.Id.ToString());
        }
    }

    [Fact]
    public void EveryCampHasItsOwnShapeAndTheMasksDiffer()
    {
        CampShape[] shapes = Enumerable.Range(0, 4).Select(CampShapes.Of).ToArray();
        Assert.Equal(4, shapes.Distinct().Count());
        // An index beyond the four camps falls back to the ring, so the ring must also differ from
        // the four shapes below.
        Assert.Equal(CampShape.Ring, CampShapes.Of(100));
        // Draws each shape into a 9 by 9 grid and flattens it to a string of 81 characters, so
        // that whole masks can be compared for equality.
        var masks = shapes.Append(CampShape.Ring).Select(s =>
        {
            var bits = new List<bool>();
            for (int dy = -4; dy <= 4; dy++)
            {
                for (int dx = -4; dx <= 4; dx++)
                {
                    bits.Add(CampShapes.Covers(s, dx, dy, 4, out _));
                }
            }
            return string.Concat(bits.Select(b => b ? '#' : '.'));
        }).ToArray();
        Assert.Equal(masks.Length, masks.Distinct().Count());
        // The triangle points up: its top row is one pixel, its bottom row the full width.
        Assert.Equal(1, Enumerable.Range(-4, 9).Count(dx => CampShapes.Covers(CampShape.Triangle, dx, -4, 4, out _)));
        // Range(-4, 9) runs from -4 to 4, which is the full width of nine pixels at radius 4.
        Assert.Equal(9, Enumerable.Range(-4, 9).Count(dx => CampShapes.Covers(CampShape.Triangle, dx, 4, 4, out _)));
    }
}
