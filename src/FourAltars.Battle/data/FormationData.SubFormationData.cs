using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Data;

public sealed partial class FormationData
{
    /// <summary>
    /// One sub-formation: its slots per facing (0 left, 1 up, 2 right, 3 down). Slot 0 is the anchor
    /// of the main troop; slot i of every facing is the same slot turned.
    /// </summary>
    public sealed class SubFormationData
    {
        public const int ORIENTATION_COUNT = 4;

        /// <summary>Four positions of 2 x int16 each.</summary>
        public const int SLOT_RECORD_SIZE = 16;

        public int FullStrength;

        public Dictionary<int, MFList<WarPos>> FPosInfos = new(ORIENTATION_COUNT);

        /// <summary>Centre the slots are sorted around during conversion; (0, 0) once loaded.</summary>
        public WarPos curStandarPos;

        public SubFormationData()
        {
            for (int o = 0; o < ORIENTATION_COUNT; o++)
            {
                FPosInfos.Add(o, new MFList<WarPos>());
            }
        }

        public SubFormationData(SubFormationData origin)
        {
            FullStrength = origin.FullStrength;
            curStandarPos = origin.curStandarPos;
            for (int o = 0; o < ORIENTATION_COUNT; o++)
            {
                FPosInfos.Add(o, CopyOf(origin.FPosInfos[o]));
            }
        }

        public SubFormationData(RecordReader reader)
        {
            int count = reader.ReadCountInt16(SLOT_RECORD_SIZE, "slot count");
            FullStrength = count;
            for (int o = 0; o < ORIENTATION_COUNT; o++)
            {
                FPosInfos.Add(o, new MFList<WarPos>(count));
            }
            for (int i = 0; i < count; i++)
            {
                for (int o = 0; o < ORIENTATION_COUNT; o++)
                {
                    FPosInfos[o].Add(reader.ReadWarPos16());
                }
            }
        }

        /// <summary>
        /// The hedge variant (hedgeRows, hedgeCols) of a base sub-formation: its picture spread by
        /// (hedgeRows + 1, hedgeCols + 1) around its centre, keeping only the slots that still fall
        /// inside the base picture's rectangle, in the base order.
        /// </summary>
        public SubFormationData(int hedgeRows, int hedgeCols, SubFormationData baseSubData,
            int upFormOriIndex, int rightFormOriIndex, int downFormOriIndex)
            : this()
        {
            MFList<WarPos> baseSlots = baseSubData.FPosInfos[0];
            WarRect bounds = GetBoundingRect(baseSlots);
            WarPos s = bounds.GetCenter();
            curStandarPos = s;
            for (int i = 0; i < baseSlots.Count; i++)
            {
                WarPos p = baseSlots[i];
                var q = new WarPos((p.Row - s.Row) * (hedgeRows + 1) + s.Row, (p.Col - s.Col) * (hedgeCols + 1) + s.Col);
                if (bounds.Contains(q))
                {
                    FPosInfos[0].Add(q);
                }
            }
            ApplyInfos(false, upFormOriIndex, rightFormOriIndex, downFormOriIndex, null);
        }

        /// <summary>Appends an authored slot to the facing-left list.</summary>
        public void AddFormationPos_Left(int row, int col) => FPosInfos[0].Add(new WarPos(row, col));

        /// <summary>
        /// Sets the strength from the authored list, optionally sorts it around its centre (shuffled
        /// first, so ties of the comparer land in an order of the random source's choosing), and
        /// derives the other facings: list r is the authored list turned r quarter-turns clockwise.
        /// </summary>
        public void ApplyInfos(bool needSort, int upFormOriIndex, int rightFormOriIndex, int downFormOriIndex, IGeneralRandom? random)
        {
            MFList<WarPos> authored = FPosInfos[0];
            FullStrength = authored.Count;
            if (needSort)
            {
                ArgumentNullException.ThrowIfNull(random);
                curStandarPos = GetBoundingRect(authored).GetCenter();
                authored.Shuffle_PlatformRandomMath(random);
                authored.Sort(CompareFormationPos);
            }
            var turned = new MFList<WarPos>[ORIENTATION_COUNT];
            for (int r = 0; r < ORIENTATION_COUNT; r++)
            {
                turned[r] = new MFList<WarPos>(Math.Max(1, authored.Count));
            }
            for (int i = 0; i < authored.Count; i++)
            {
                WarPos p = authored[i];
                turned[0].Add(p);
                for (int r = 1; r < ORIENTATION_COUNT; r++)
                {
                    p.TurnRight90();
                    turned[r].Add(p);
                }
            }
            FPosInfos[0] = turned[0];
            // Copies, so two facings that share a turn count never share a list.
            FPosInfos[1] = CopyOf(turned[upFormOriIndex]);
            FPosInfos[2] = CopyOf(turned[rightFormOriIndex]);
            FPosInfos[3] = CopyOf(turned[downFormOriIndex]);
        }

        /// <summary>Nearer the centre first; then the larger row offset; then the larger gap between row and column offsets.</summary>
        public int CompareFormationPos(WarPos fPos1, WarPos fPos2)
        {
            WarPos s = curStandarPos;
            int dr1 = Math.Abs(fPos1.Row - s.Row), dc1 = Math.Abs(fPos1.Col - s.Col);
            int dr2 = Math.Abs(fPos2.Row - s.Row), dc2 = Math.Abs(fPos2.Col - s.Col);
            int c = Math.Max(dr1, dc1).CompareTo(Math.Max(dr2, dc2));
            if (c != 0)
            {
                return c;
            }
            c = dr2.CompareTo(dr1);
            if (c != 0)
            {
                return c;
            }
            return Math.Abs(dr2 - dc2).CompareTo(Math.Abs(dr1 - dc1));
        }

        /// <summary>Writes the strength and the slots; a stored sub-formation holds exactly FullStrength slots in every facing.</summary>
        public void Serialize(RecordWriter writer)
        {
            int count = FPosInfos[0].Count;
            for (int o = 1; o < ORIENTATION_COUNT; o++)
            {
                if (FPosInfos[o].Count != count)
                {
                    throw new InvalidOperationException($"facing {o} has {FPosInfos[o].Count} slots, facing 0 has {count}");
                }
            }
            if (FullStrength != count)
            {
                throw new InvalidOperationException($"FullStrength {FullStrength} differs from the {count} stored slots");
            }
            writer.WriteInt16(count);
            for (int i = 0; i < count; i++)
            {
                for (int o = 0; o < ORIENTATION_COUNT; o++)
                {
                    writer.WriteWarPos16(FPosInfos[o][i]);
                }
            }
        }

        /// <summary>Smallest rectangle holding every slot; an empty list gives the cell (0, 0).</summary>
        public static WarRect GetBoundingRect(MFList<WarPos> slots)
        {
            if (slots.Count == 0)
            {
                return default;
            }
            var rect = new WarRect(slots[0].Row, slots[0].Col, slots[0].Row, slots[0].Col);
            for (int i = 1; i < slots.Count; i++)
            {
                rect.Expand(slots[i]);
            }
            return rect;
        }

        private static MFList<WarPos> CopyOf(MFList<WarPos> list)
        {
            var copy = new MFList<WarPos>(Math.Max(1, list.Count));
            copy.Add(list);
            return copy;
        }
    }
}
