/*
 * Supplies formation layouts to the tests and compares them. TwoLayouts writes a binary table
 * field by field without using WriteTable, so reader and writer can be checked against independent
 * bytes. The Formation generator builds random layouts that keep the writer's rules, and
 * AssertSame compares two layouts by the content that the table stores. Variants are laid out by
 * row hedge, then column hedge, and the bytes, the generator and the lookups must agree on that
 * order.
 */
using CsCheck;
using FourAltars.Data;
using FourAltars.Foundation;
using static FourAltars.Data.FormationData;

namespace FourAltars.Tests.Data;

internal static class FormationFixtures
{
    /// <summary>
    /// Record1Start is the offset of the second layout's type byte, which lets a test patch that
    /// byte or predict an error there.
    /// </summary>
    public sealed record Layout(byte[] Bytes, int Record1Start);

    /// <summary>
    /// A hand-laid "DB/F": a one-type layout whose variant (hr, hc) holds one sub-formation of
    /// 1 + (hr + hc) % 2 slots, and a two-type layout with two one-slot sub-formations for type 0 (variant n in
    /// file order has column n) and none for type 1.
    /// </summary>
    public static Layout TwoLayouts()
    {
        var b = new LittleEndianBytes().U8(2);
        b.U8((int)FormationType.SQUARE_FORMATION_DEFAULT_1).U8(1).U8(1);
        for (int hr = 0; hr <= MAX_HEDGE; hr++)
        {
            for (int hc = 0; hc <= MAX_HEDGE; hc++)
            {
                // The slot count alternates, so a reader that skips or swaps variants soon loses
                // its place: variant (1,2) has two slots, (1,3) has one.
                int k = 1 + (hr + hc) % 2;
                b.I16(k);
                for (int i = 0; i < k; i++)
                {
                    // One slot is stored as four row and column pairs, one per facing, each a
                    // quarter-turn of the one before. For (1,2) these are (1,2), (2,-1), (-1,-2)
                    // and (-2,1).
                    b.I16(hr).I16(hc + i).I16(hc + i).I16(-hr).I16(-hr).I16(-(hc + i)).I16(-(hc + i)).I16(hr);
                }
            }
        }
        // The flags follow the variants: fixed orientation first, then the adjustment of suggested
        // units.
        b.U8(1).U8(0);
        // Must be taken before the type byte of the second layout is appended.
        int start = b.Length;
        b.U8((int)FormationType.MIX_FORMATION_3_9_CLOSE_SQUARE).U8(2).U8(2);
        for (int h = 0; h < HEDGE_VARIANT_COUNT; h++)
        {
            for (int s = 0; s < 2; s++)
            {
                // The row and column identify the sub-formation and the variant, so a mix-up shows
                // in the values. Rows of -300 and -301 need both bytes of a signed int16.
                b.I16(1).I16(-300 - s).I16(h).I16(0).I16(0).I16(1).I16(1).I16(2).I16(2);
            }
        }
        // Type 1 has a sub-formation count of 0 and therefore no variant data; the two flags come
        // straight after it.
        b.U8(0).U8(0).U8(1);
        return new Layout(b.ToArray(), start);
    }

    private static readonly Gen<WarPos> Pos16 = Gen.Select(RecordGens.I16, RecordGens.I16, (r, c) => new WarPos(r, c));

    /// <summary>
    /// Each generated slot brings a position for all four facings, so the four lists have equal
    /// length and match FullStrength. An empty sub-formation is possible.
    /// </summary>
    private static readonly Gen<SubFormationData> Sub =
        Pos16.Array[4].Array[0, 3].Select(slots =>
        {
            var sub = new SubFormationData { FullStrength = slots.Length };
            foreach (WarPos[] facings in slots)
            {
                for (int o = 0; o < 4; o++)
                {
                    sub.FPosInfos[o].Add(facings[o]);
                }
            }
            return sub;
        });

    /// <summary>Layouts of 0..2 troop types, each with 0..2 sub-formations in all 36 variants.</summary>
    public static readonly Gen<FormationData> Formation =
        Gen.Select(Gen.Enum<FormationType>(), Gen.Int[0, 2].Array[0, 2], Gen.Bool, Gen.Bool)
            .SelectMany(head => Sub.Array[head.Item2.Sum() * HEDGE_VARIANT_COUNT].Select(subs =>
            {
                var f = new FormationData
                {
                    MType = head.Item1, SupportingUnitTypeCount = head.Item2.Length,
                    IsFixedOrientation = head.Item3, AdjustSuggestedUnitsInSub = head.Item4,
                };
                // Position in the flat array of generated sub-formations. Counts of {2, 1} need 3
                // * 36 = 108: type 0 takes 0..71 and type 1 takes 72..107. Within a type, each
                // variant takes the same number, as the writer requires.
                int next = 0;
                for (int t = 0; t < head.Item2.Length; t++)
                {
                    var byHedge = new Dictionary<int, SubFormationData[]>();
                    for (int hr = 0; hr <= MAX_HEDGE; hr++)
                    {
                        for (int hc = 0; hc <= MAX_HEDGE; hc++)
                        {
                            byHedge[GetHedgeID(hr, hc)] = subs[next..(next + head.Item2[t])];
                            next += head.Item2[t];
                        }
                    }
                    f.HedgedSubDataRefsUnitTypeIndexDict[t] = byHedge;
                }
                return f;
            }));

    public static WarPos[] Slots(SubFormationData sub, int orientation) => sub.FPosInfos[orientation].ToArray();

    /// <summary>
    /// Compares slots in order, so a reordering counts as a difference. It leaves out
    /// curStandarPos, which the converter sets but the table does not store; comparing it would
    /// fail for a converted layout that was written and read back.
    /// </summary>
    public static void AssertSame(FormationData expected, FormationData actual)
    {
        Assert.Equal((expected.MType, expected.SupportingUnitTypeCount, expected.IsFixedOrientation, expected.AdjustSuggestedUnitsInSub),
            (actual.MType, actual.SupportingUnitTypeCount, actual.IsFixedOrientation, actual.AdjustSuggestedUnitsInSub));
        Assert.Equal(expected.SupportingUnitTypeCount, actual.HedgedSubDataRefsUnitTypeIndexDict.Count);
        for (int t = 0; t < expected.SupportingUnitTypeCount; t++)
        {
            // The loops below visit only the expected ids, so this count is what reveals an extra
            // variant.
            Assert.Equal(HEDGE_VARIANT_COUNT, actual.HedgedSubDataRefsUnitTypeIndexDict[t].Count);
            for (int hr = 0; hr <= MAX_HEDGE; hr++)
            {
                for (int hc = 0; hc <= MAX_HEDGE; hc++)
                {
                    SubFormationData[] e = expected.GetSubFormations(t, GetHedgeID(hr, hc));
                    SubFormationData[] a = actual.GetSubFormations(t, GetHedgeID(hr, hc));
                    Assert.Equal(e.Length, a.Length);
                    for (int s = 0; s < e.Length; s++)
                    {
                        Assert.Equal(e[s].FullStrength, a[s].FullStrength);
                        for (int o = 0; o < 4; o++)
                        {
                            Assert.Equal(Slots(e[s], o), Slots(a[s], o));
                        }
                    }
                }
            }
        }
    }
}
