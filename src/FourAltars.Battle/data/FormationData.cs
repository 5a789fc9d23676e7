using FourAltars.Foundation;

namespace FourAltars.Data;

/// <summary>
/// A formation layout: for each troop type index, its sub-formations in each of the 36 hedge
/// variants, each sub-formation an ordered slot list per facing.
/// </summary>
public sealed partial class FormationData
{
    public const int MAX_HEDGE = 5;

    /// <summary>Hedge variants per troop type index: (MAX_HEDGE + 1) squared.</summary>
    public const int HEDGE_VARIANT_COUNT = (MAX_HEDGE + 1) * (MAX_HEDGE + 1);

    public FormationType MType;
    public int SupportingUnitTypeCount;

    /// <summary>Troop type index → hedge id → the sub-formations of that type in that variant, in order.</summary>
    public Dictionary<int, Dictionary<int, SubFormationData[]>> HedgedSubDataRefsUnitTypeIndexDict = new();

    public bool IsFixedOrientation;
    public bool AdjustSuggestedUnitsInSub;

    /// <summary>For a one-sub-formation layout made from a catalogue layout: which layout, troop type index, hedge, sub-formation and strength.</summary>
    public FormationType OriginType;
    public int OriginTypeIndex;
    public int OriginHedge;
    public int OriginSub;
    public int OriginStrength;

    /// <summary>
    /// A layout of one sub-formation of <paramref name="layout"/> (troop type index, hedge and place as
    /// given) holding <paramref name="fullStrength"/> troops, which remembers where it came from.
    /// </summary>
    public static FormationData SingleSub(FormationData layout, int typeIndex, int hedgeId, int subIndex, int fullStrength)
    {
        SubFormationData sub = layout.HedgedSubDataRefsUnitTypeIndexDict[typeIndex][hedgeId][subIndex];
        return new FormationData(hedgeId, sub, fullStrength, layout.IsFixedOrientation, layout.AdjustSuggestedUnitsInSub)
        {
            OriginType = layout.MType,
            OriginTypeIndex = typeIndex,
            OriginHedge = hedgeId,
            OriginSub = subIndex,
            OriginStrength = fullStrength,
        };
    }

    public static int GetHedgeID(int hedgeRows, int hedgeCols) => hedgeCols + hedgeRows * 10;

    /// <summary>An empty layout, filled by tools that build layouts in code.</summary>
    public FormationData()
    {
    }

    public FormationData(RecordReader reader)
    {
        string record = reader.Record;
        MType = reader.ReadEnumByte<FormationType>("formation type");
        SupportingUnitTypeCount = reader.ReadCountByte(1, "troop type count");
        for (int t = 0; t < SupportingUnitTypeCount; t++)
        {
            reader.Record = $"{record}, type index {t}";
            int subCount = reader.ReadCountByte(HEDGE_VARIANT_COUNT * 2, "sub-formation count");
            var byHedge = new Dictionary<int, SubFormationData[]>(HEDGE_VARIANT_COUNT);
            for (int hedgeRows = 0; hedgeRows <= MAX_HEDGE; hedgeRows++)
            {
                for (int hedgeCols = 0; hedgeCols <= MAX_HEDGE; hedgeCols++)
                {
                    int hedgeId = GetHedgeID(hedgeRows, hedgeCols);
                    var subs = new SubFormationData[subCount];
                    for (int s = 0; s < subCount; s++)
                    {
                        reader.Record = $"{record}, type index {t}, hedge {hedgeId}, sub-formation {s}";
                        subs[s] = new SubFormationData(reader);
                    }
                    byHedge.Add(hedgeId, subs);
                }
            }
            HedgedSubDataRefsUnitTypeIndexDict.Add(t, byHedge);
        }
        reader.Record = record;
        IsFixedOrientation = reader.ReadBool();
        AdjustSuggestedUnitsInSub = reader.ReadBool();
    }

    /// <summary>
    /// The single-sub-formation layout a role deploys with: only the troop type's own variant, and
    /// every facing shifted so that slot 0 is (0, 0) and the formation stands on its main troop.
    /// </summary>
    public FormationData(int hedgedId, SubFormationData originalSubFormData, int fullStrength,
        bool isFixedOrientation, bool adjustSuggestUnitsInSub)
    {
        MType = FormationType.TEMP;
        SupportingUnitTypeCount = 1;
        IsFixedOrientation = isFixedOrientation;
        AdjustSuggestedUnitsInSub = adjustSuggestUnitsInSub;
        var sub = new SubFormationData(originalSubFormData) { FullStrength = fullStrength };
        for (int o = 0; o < SubFormationData.ORIENTATION_COUNT; o++)
        {
            MFList<WarPos> slots = sub.FPosInfos[o];
            if (slots.Count == 0)
            {
                continue;
            }
            WarPos anchor = slots[0];
            for (int i = 0; i < slots.Count; i++)
            {
                slots[i] -= anchor;
            }
        }
        HedgedSubDataRefsUnitTypeIndexDict.Add(0, new Dictionary<int, SubFormationData[]> { { hedgedId, new[] { sub } } });
    }

    /// <summary>The sub-formations of one troop type index in one hedge variant.</summary>
    public SubFormationData[] GetSubFormations(int uTypeIndex, int hedgeId)
    {
        if (!HedgedSubDataRefsUnitTypeIndexDict.TryGetValue(uTypeIndex, out Dictionary<int, SubFormationData[]>? byHedge))
        {
            throw new KeyNotFoundException($"layout {MType} has no troop type index {uTypeIndex}");
        }
        if (!byHedge.TryGetValue(hedgeId, out SubFormationData[]? subs))
        {
            throw new KeyNotFoundException($"layout {MType} has no hedge variant {hedgeId} for troop type index {uTypeIndex}");
        }
        return subs;
    }

    /// <summary>Troops a full formation holds of one type; capped per sub-formation when the layout asks for it.</summary>
    public int GetFullStrengthForUTypeIndex(int uTypeIndex, int hedgeId, int suggestUnitsPerSub)
    {
        int sum = 0;
        foreach (SubFormationData sub in GetSubFormations(uTypeIndex, hedgeId))
        {
            sum += AdjustSuggestedUnitsInSub ? Math.Min(suggestUnitsPerSub, sub.FullStrength) : sub.FullStrength;
        }
        return sum;
    }

    /// <summary>
    /// Writes the layout. Every type index needs all 36 variants with the base variant's
    /// sub-formation count, or the file could not be read back.
    /// </summary>
    public void Serialize(RecordWriter writer)
    {
        writer.WriteByte((byte)MType);
        writer.WriteByte(SupportingUnitTypeCount);
        for (int t = 0; t < SupportingUnitTypeCount; t++)
        {
            int subCount = GetSubFormations(t, 0).Length;
            writer.WriteByte(subCount);
            for (int hedgeRows = 0; hedgeRows <= MAX_HEDGE; hedgeRows++)
            {
                for (int hedgeCols = 0; hedgeCols <= MAX_HEDGE; hedgeCols++)
                {
                    SubFormationData[] subs = GetSubFormations(t, GetHedgeID(hedgeRows, hedgeCols));
                    if (subs.Length != subCount)
                    {
                        throw new InvalidOperationException(
                            $"layout {MType}, type index {t}: hedge variant {GetHedgeID(hedgeRows, hedgeCols)} has {subs.Length} sub-formations, the base variant {subCount}");
                    }
                    foreach (SubFormationData sub in subs)
                    {
                        sub.Serialize(writer);
                    }
                }
            }
        }
        writer.WriteBool(IsFixedOrientation);
        writer.WriteBool(AdjustSuggestedUnitsInSub);
    }

    /// <summary>Smallest layout record: type, type count and the two flags.</summary>
    public const int MIN_RECORD_SIZE = 4;

    /// <summary>The layouts of a "DB/F" file in file order; a repeated type, a short file or trailing bytes fail.</summary>
    public static List<FormationData> ReadTable(byte[] bytes, string asset = "DB/F") =>
        ByteCountedTable.Read(bytes, asset, "formation data", MIN_RECORD_SIZE, r => new FormationData(r), d => d.MType);

    public static byte[] WriteTable(IReadOnlyList<FormationData> records) =>
        ByteCountedTable.Write(records, (d, w) => d.Serialize(w));
}
