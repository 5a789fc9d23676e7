/*
 * Keeps the player's progress in one story: infos per role and camp, the selected role slots and
 * the level reached. Infos are found by a number computed from story, role and camp, and are
 * created on first request if the story data fields the role. The dictionary and the order list
 * must hold the same ids, so additions and removals go through AddRoleInfos and RemoveRoleInfos.
 * Level changes through ProcessLevel are capped by the trophies earned. Write and Read must keep
 * the same field order; Read does not compare the record with the story data, which
 * SavedProgressCheck does.
 */
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Shell;

public sealed partial class UGCInfos
{
    /// <summary>Progress in one story.</summary>
    public sealed partial class StoryInfos
    {
        public const int CUR_VER = 0;
        public const int EMPTY_ROLE_INFOS_ID = -1;

        // version, id, role count, slot count, level
        internal const int MIN_RECORD_BYTES = 4 + 4 + 1 + 1 + 4;

        private const int PROCESS_LEVEL_MASK = 0x5A3C_1E0F;

        private readonly UGCInfos owner;
        /// <summary>
        /// Ids in the order they were added; RoleInfos and Write follow it, because a Dictionary
        /// promises no order.
        /// </summary>
        private readonly List<int> roleOrder = new();

        public int Id;
        /// <summary>
        /// The raw store: setting it directly skips the trophy cap and the change event of
        /// ProcessLevel.
        /// </summary>
        public readonly E2SctInt processLevel = new(PROCESS_LEVEL_MASK, 0);
        public readonly Dictionary<int, StoryRoleInfos> roleInfosDict = new();
        public readonly MFList<int> playerSelectedRoleIdList = new();

        /// <summary>The level the trophies of the battle last taken back opened (<see cref="LevelUnlock.NONE"/>: none); not saved.</summary>
        public int LevelOpenedByLastBattle = LevelUnlock.NONE;

        /// <summary>
        /// Leaves roles and slots empty for Read, which would otherwise meet the default roles as
        /// duplicates.
        /// </summary>
        private StoryInfos(UGCInfos owner, int id)
        {
            this.owner = owner;
            Id = id;
        }

        /// <summary>New progress of a story: infos for each player role; story 1 starts with roles 100, 116, 112 chosen.</summary>
        public StoryInfos(UGCInfos owner, StoryData data)
            : this(owner, data.Id)
        {
            for (int i = 0; i < data.PlayerRolesDataIdList.size; i++)
            {
                int r = data.PlayerRolesDataIdList[i];
                AddRoleInfos(new StoryRoleInfos(CalStoryRoleInfosId(Id, r, 0), r));
            }
            // Other stories start with an empty slot list, which UpdatePlayerSelectedRoleByIndex
            // extends on demand.
            if (Id == WarUtils.DEFAULT_STORY_ID)
            {
                playerSelectedRoleIdList.Add(CalStoryRoleInfosId(Id, WarUtils.FIRST_PLAYER_STORY_ROLE_ID, 0));
                playerSelectedRoleIdList.Add(CalStoryRoleInfosId(Id, WarUtils.SECOND_PLAYER_STORY_ROLE_ID, 0));
                playerSelectedRoleIdList.Add(CalStoryRoleInfosId(Id, WarUtils.THIRD_PLAYER_STORY_ROLE_ID, 0));
            }
        }

        /// <summary>
        /// The last decimal digit is the camp, 0 being the player: story 1, role 100, camp 2 gives
        /// 10000000 + 1000 + 2 = 10001002. Ids stay distinct only while camps are 0 to 9 and role
        /// ids are below 1000000. From story 215 on the product exceeds an int and wraps instead of
        /// throwing. These ids are saved, so changing the formula would orphan existing records.
        /// </summary>
        public static int CalStoryRoleInfosId(int storyId, int roleDataId, int campId) =>
            unchecked(storyId * 10000000 + roleDataId * 10 + campId);

        public int CalStoryRoleInfosId(int roleDataId, int campId) => CalStoryRoleInfosId(Id, roleDataId, campId);

        /// <summary>
        /// Evaluated lazily over the live list, so adding or removing infos during the loop makes
        /// the enumeration throw; GetRoleInfos can add.
        /// </summary>
        public IEnumerable<StoryRoleInfos> RoleInfos => roleOrder.Select(id => roleInfosDict[id]);

        private void AddRoleInfos(StoryRoleInfos infos)
        {
            // Add throws on a duplicate id before the order list is touched, which keeps the two
            // in step.
            roleInfosDict.Add(infos.Id, infos);
            roleOrder.Add(infos.Id);
        }

        private StoryData Data => StoryManager.Instance.GetStoryDataByStoryId(Id);

        public int ProcessLevel
        {
            get => processLevel.GetVal();
            set
            {
                if (value == processLevel.GetVal())
                {
                    return;
                }
                int last = WarUtils.LEVEL_REFS_TROPHIES.Length - 1;
                int v = Math.Clamp(value, 0, last);
                int trophies = GetAllPlayerTrophies();
                // Steps down to the highest level the trophies cover. If the thresholds were 0,
                // 10, 25 and the trophies 12, a request for level 2 would end at 1. Level 0 needs
                // no trophies.
                while (v > 0 && trophies < WarUtils.LEVEL_REFS_TROPHIES[v])
                {
                    v--;
                }
                processLevel.SetVal(v);
                // Fires even when the cap brought the request back to the current level; only a
                // request equal to that level returns early.
                ClientEventManager.Instance.FireEvent(ClientEvent.CE_STORY_INFOS_CHANGED, Id);
            }
        }

        public int GetAllPlayerTrophies()
        {
            StoryData data = Data;
            int sum = 0;
            for (int i = 0; i < data.PlayerRolesDataIdList.size; i++)
            {
                StoryRoleInfos? infos = GetRoleInfos(data.PlayerRolesDataIdList[i], 0);
                if (infos != null)
                {
                    sum += infos.Trophy;
                }
            }
            // Capped at the last threshold, so a full total still satisfies the test for the last
            // level.
            return Math.Clamp(sum, 0, WarUtils.LEVEL_REFS_TROPHIES[^1]);
        }

        /// <summary>
        /// Gets or creates: a missing entry is added when the story fields the role on that side,
        /// so even a lookup can grow the saved progress. Null means the story does not field it
        /// there.
        /// </summary>
        public StoryRoleInfos? GetRoleInfos(int roleDataId, int campId)
        {
            int id = CalStoryRoleInfosId(roleDataId, campId);
            if (roleInfosDict.TryGetValue(id, out StoryRoleInfos? infos))
            {
                return infos;
            }
            return TryToAddRoleInfos(id, roleDataId, campId == 0) ? roleInfosDict[id] : null;
        }

        /// <summary>
        /// The id must be the one computed from the same role and camp; this is not checked here.
        /// False covers both a role not allowed and an id already present, so callers look the id
        /// up first.
        /// </summary>
        public bool TryToAddRoleInfos(int roleInfosId, int roleDataId, bool isPlayer)
        {
            StoryData data = Data;
            bool allowed = isPlayer
                ? data.PlayerRolesDataIdList.Contains(roleDataId)
                : data.CampAIRolesDataIdList.Contains(roleDataId) || data.NoCampAIRolesDataIdList.Contains(roleDataId);
            if (!allowed || roleInfosDict.ContainsKey(roleInfosId))
            {
                return false;
            }
            AddRoleInfos(new StoryRoleInfos(roleInfosId, roleDataId));
            return true;
        }

        public void UpdatePlayerSelectedRoleByIndex(int index, int roleDataId)
        {
            if (index < 0)
            {
                return;
            }
            if (index >= playerSelectedRoleIdList.size)
            {
                CampaignData campaign = CampaignManager.Instance.GetWarCampaignDataById(Data.GetCampaignIdByLevelIndex(ProcessLevel));
                // Only growth is held to the current campaign's player count. With one slot, index
                // 2 and a count of 3, two empty slots are added and the second is then filled.
                if (index >= campaign.PlayerRolesCount)
                {
                    return;
                }
                while (playerSelectedRoleIdList.size <= index)
                {
                    playerSelectedRoleIdList.Add(EMPTY_ROLE_INFOS_ID);
                }
            }
            int key = CalStoryRoleInfosId(roleDataId, 0);
            if (!roleInfosDict.ContainsKey(key) && !TryToAddRoleInfos(key, roleDataId, true))
            {
                return;
            }
            int a = playerSelectedRoleIdList.IndexOf(key);
            if (a >= 0)
            {
                // A role already chosen swaps places, so it never fills two slots: putting C at
                // index 0 of A, B, C gives C, B, A.
                playerSelectedRoleIdList[a] = playerSelectedRoleIdList[index];
            }
            playerSelectedRoleIdList[index] = key;
            ClientEventManager.Instance.FireEvent(ClientEvent.CE_STORY_INFOS_CHANGED, Id);
        }

        /// <summary>
        /// Null stands for an index out of range, an empty slot or an id without infos; ToProgress
        /// turns each into its own empty slot mark.
        /// </summary>
        public StoryRoleInfos? GetPlayerSelectedRoleInfosByIndex(int index)
        {
            if (index < 0 || index >= playerSelectedRoleIdList.size)
            {
                return null;
            }
            int id = playerSelectedRoleIdList[index];
            if (id == EMPTY_ROLE_INFOS_ID)
            {
                return null;
            }
            return roleInfosDict.TryGetValue(id, out StoryRoleInfos? infos) ? infos : null;
        }

        internal void Write(RecordWriter w)
        {
            w.WriteInt32(CUR_VER);
            w.WriteInt32(Id);
            // Counts are written as single bytes, matching ReadCountByte in Read, so a count has
            // to fit one byte.
            w.WriteByte(roleOrder.Count);
            foreach (int id in roleOrder)
            {
                roleInfosDict[id].Write(w);
            }
            w.WriteByte(playerSelectedRoleIdList.size);
            for (int i = 0; i < playerSelectedRoleIdList.size; i++)
            {
                w.WriteInt32(playerSelectedRoleIdList[i]);
            }
            processLevel.Serialize(w);
        }

        /// <summary>Where the masked level word of the last record read starts, for an error naming it.</summary>
        internal int LevelOffset { get; private set; }

        /// <summary>Drops a role's infos (its story no longer fields it); slots naming it become empty.</summary>
        internal void RemoveRoleInfos(int infosId)
        {
            // The slot list is not touched here: a slot still naming the id reads as null, and
            // SavedProgressCheck.Keep sets it to empty afterwards.
            roleInfosDict.Remove(infosId);
            roleOrder.Remove(infosId);
        }

        internal IReadOnlyList<int> RoleInfosIds => roleOrder;

        internal static StoryInfos Read(UGCInfos owner, RecordReader r)
        {
            r.ReadInt32();
            var s = new StoryInfos(owner, r.ReadInt32());
            int roles = r.ReadCountByte(StoryRoleInfos.MIN_RECORD_BYTES, "role infos count");
            string record = r.Record;
            for (int i = 0; i < roles; i++)
            {
                // Names the role in any error raised while it is read; the outer name is restored
                // after the loop.
                r.Record = $"{record}, role infos #{i}";
                StoryRoleInfos infos = StoryRoleInfos.Read(r);
                // Checked before adding, so a duplicate is reported as a record error instead of
                // the dictionary's own exception.
                if (s.roleInfosDict.ContainsKey(infos.Id))
                {
                    throw r.Error($"role infos {infos.Id} saved twice");
                }
                s.AddRoleInfos(infos);
            }
            r.Record = record;
            int slots = r.ReadCountByte(4, "slot count");
            for (int i = 0; i < slots; i++)
            {
                s.playerSelectedRoleIdList.Add(r.ReadInt32());
            }
            // Taken before the level is read, so it points at the level's start;
            // SavedProgressCheck passes it to ErrorAt.
            s.LevelOffset = r.Offset;
            // Loads the raw value without the setter's clamp, trophy cap or event;
            // SavedProgressCheck tests the range.
            s.processLevel.Deserialize(r);
            return s;
        }
    }
}
