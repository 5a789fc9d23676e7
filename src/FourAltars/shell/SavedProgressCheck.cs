using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Shell;

/// <summary>
/// Checks a story's saved progress against the loaded stories, so the menus never look up what the
/// data lacks. Per field: a story the data no longer has is dropped (the rest of the progress is
/// good); role infos of a role the story does not field are dropped; a selection slot naming no
/// kept role becomes empty; a level outside the story makes the whole blob unreadable, since no
/// version ever wrote one and the trophies behind it cannot be trusted. Each drop logs one line.
/// </summary>
public static class SavedProgressCheck
{
    /// <summary>False when the story is to be dropped; throws when the blob is to be kept aside. Sets <paramref name="changed"/> when anything was dropped.</summary>
    public static bool Keep(UGCInfos.StoryInfos s, RecordReader r, ref bool changed)
    {
        if (!StoryManager.Instance.storiesDataDict.TryGetValue(s.Id, out StoryData? story))
        {
            Dropped($"progress of story {s.Id}, which the stories do not hold");
            changed = true;
            return false;
        }
        int level = s.processLevel.GetVal();
        int levels = Math.Min(story.CampaignsRefsLevels.Length, WarUtils.LEVEL_REFS_TROPHIES.Length);
        if (level < 0 || level >= levels)
        {
            throw r.ErrorAt(s.LevelOffset, $"story {s.Id} is at level {level}, it has levels 0 to {levels - 1}");
        }
        foreach (int id in s.RoleInfosIds.ToArray())
        {
            int dataId = s.roleInfosDict[id].DataId;
            bool fielded = story.PlayerRolesDataIdList.Contains(dataId)
                || story.CampAIRolesDataIdList.Contains(dataId)
                || story.NoCampAIRolesDataIdList.Contains(dataId);
            if (!fielded)
            {
                Dropped($"infos {id} of role {dataId}, which story {s.Id} does not field");
                s.RemoveRoleInfos(id);
                changed = true;
            }
        }
        MFList<int> slots = s.playerSelectedRoleIdList;
        for (int i = 0; i < slots.size; i++)
        {
            int id = slots[i];
            if (id != UGCInfos.StoryInfos.EMPTY_ROLE_INFOS_ID && !IsPlayerRole(s, story, id))
            {
                changed = true;
                Dropped($"selection slot {i} of story {s.Id}, which names role infos {id} the progress does not hold");
                slots[i] = UGCInfos.StoryInfos.EMPTY_ROLE_INFOS_ID;
            }
        }
        return true;
    }

    private static bool IsPlayerRole(UGCInfos.StoryInfos s, StoryData story, int infosId) =>
        s.roleInfosDict.TryGetValue(infosId, out UGCInfos.StoryInfos.StoryRoleInfos? infos)
        && infosId == s.CalStoryRoleInfosId(infos.DataId, 0)
        && story.PlayerRolesDataIdList.Contains(infos.DataId);

    private static void Dropped(string what) =>
        PlatformLog.LogError($"Saved story progress: dropped {what}.");
}
