/*
 * Keeps the progress of a single role as three E2SctInt counters, each built with its own mask and
 * starting value, next to plain ids and a name. Changes made through the setters or
 * ApplyMatchResult end in CE_STORY_ROLE_INFOS_CHANGED with the role's Id, which UGCInfos answers
 * by marking the save as dirty. Write and Read carry the record to and from the blob and must go
 * through the fields in the same order.
 */
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Shell;

public sealed partial class UGCInfos
{
    public sealed partial class StoryInfos
    {
        /// <summary>One role of one camp in one story: name override, match record, morale, trophies.</summary>
        public sealed partial class StoryRoleInfos
        {
            public const int CUR_VER = 0;

            // version, id, data id, empty name, three masked words
            internal const int MIN_RECORD_BYTES = 4 + 4 + 4 + 4 + 12;

            private const int MATCH_RECORD_MASK = 0x2F6B_4D13;
            private const int MORALE_MASK = 0x61C3_0A75;
            private const int TROPHY_MASK = 0x3E15_7C29;

            public int Id;
            public int DataId;
            /// <summary>
            /// Empty means no override; Name then looks the role up by DataId on each call.
            /// </summary>
            public string roleName = "";
            /// <summary>
            /// A history in bits, not a count: from 0, a win, a loss and a win give 1, 2 and 5
            /// (binary 101).
            /// </summary>
            public readonly E2SctInt matchRecord = new(MATCH_RECORD_MASK, 0);
            public readonly E2SctInt moraleIndex = new(MORALE_MASK, WarUtils.MAX_MORALE_LEVEL_INDEX);
            public readonly E2SctInt trophy = new(TROPHY_MASK, 0);

            public StoryRoleInfos(int id, int dataId)
            {
                Id = id;
                DataId = dataId;
            }

            public string Name => roleName.Length > 0 ? roleName : StoryManager.Instance.GetRoleDataByRoleDataId(DataId).Name;

            public int MatchRecord => matchRecord.GetVal();

            public int MoraleIndex
            {
                get => moraleIndex.GetVal();
                set
                {
                    // Out-of-range values are pulled to the nearest bound, so the index stays
                    // usable as a level from 0 to the maximum.
                    int v = Math.Clamp(value, 0, WarUtils.MAX_MORALE_LEVEL_INDEX);
                    // Compared after clamping: raising a role already at the maximum fires no
                    // event and causes no save.
                    if (v == moraleIndex.GetVal())
                    {
                        return;
                    }
                    moraleIndex.SetVal(v);
                    ClientEventManager.Instance.FireEvent(ClientEvent.CE_STORY_ROLE_INFOS_CHANGED, Id);
                }
            }

            public int Trophy
            {
                get => trophy.GetVal();
                set
                {
                    // Only the lower end is bounded; a negative total becomes 0.
                    int v = Math.Max(0, value);
                    if (v == trophy.GetVal())
                    {
                        return;
                    }
                    trophy.SetVal(v);
                    ClientEventManager.Instance.FireEvent(ClientEvent.CE_STORY_ROLE_INFOS_CHANGED, Id);
                }
            }

            /// <summary>Records a result: newest in bit 0; a win lifts morale of a role that lived, a loss with the role dead lowers it.</summary>
            public void ApplyMatchResult(bool isWin, bool isDead)
            {
                // Makes room for the new result in bit 0, which stays 0 for a loss. An int holds
                // 32 results, so the oldest one drops off the top.
                matchRecord.SetVal(unchecked(matchRecord.GetVal() << 1));
                int morale = moraleIndex.GetVal();
                if (isWin)
                {
                    matchRecord.SetVal(matchRecord.GetVal() | 1);
                    if (!isDead)
                    {
                        // Written to the field, not through MoraleIndex, so one match fires a
                        // single event, at the end.
                        moraleIndex.SetVal(Math.Min(WarUtils.MAX_MORALE_LEVEL_INDEX, morale + 1));
                    }
                }
                else if (isDead)
                {
                    moraleIndex.SetVal(Math.Max(0, morale - 1));
                }
                ClientEventManager.Instance.FireEvent(ClientEvent.CE_STORY_ROLE_INFOS_CHANGED, Id);
            }

            internal void Write(RecordWriter w)
            {
                w.WriteInt32(CUR_VER);
                w.WriteInt32(Id);
                w.WriteInt32(DataId);
                w.WriteString(roleName);
                matchRecord.Serialize(w);
                moraleIndex.Serialize(w);
                trophy.Serialize(w);
            }

            internal static StoryRoleInfos Read(RecordReader r)
            {
                r.ReadInt32();
                // C# evaluates arguments from left to right, so the id is read before the data id,
                // as Write stored them.
                var infos = new StoryRoleInfos(r.ReadInt32(), r.ReadInt32());
                infos.roleName = r.ReadString();
                // The counters are filled in place without the setters, so reading a record fires
                // no change event here.
                infos.matchRecord.Deserialize(r);
                infos.moraleIndex.Deserialize(r);
                infos.trophy.Deserialize(r);
                return infos;
            }
        }
    }
}
