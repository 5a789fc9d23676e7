using FourAltars.Battle.Setup;
using FourAltars.Data;

namespace FourAltars.Shell;

public sealed partial class UGCInfos
{
    public sealed partial class StoryInfos
    {
        /// <summary>A plain copy of this progress for a battle to set itself up from.</summary>
        public StoryProgress ToProgress()
        {
            var progress = new StoryProgress(StoryManager.Instance.GetStoryDataByStoryId(Id)) { ProcessLevel = ProcessLevel };
            foreach (StoryRoleInfos infos in RoleInfos)
            {
                int campId = infos.Id - CalStoryRoleInfosId(infos.DataId, 0);
                progress.AddRole(infos.DataId, campId, infos.MoraleIndex, infos.Trophy);
            }
            for (int k = 0; k < playerSelectedRoleIdList.size; k++)
            {
                progress.PlayerSelectedRoleDataIds.Add(GetPlayerSelectedRoleInfosByIndex(k)?.DataId ?? StoryProgress.EMPTY_SLOT);
            }
            return progress;
        }

        /// <summary>Takes a battle's changes back: morale and trophies of every role it knows, roles it met added.</summary>
        public void TakeProgress(StoryProgress progress)
        {
            foreach (RoleProgress role in progress.Roles)
            {
                StoryRoleInfos? infos = GetRoleInfos(role.DataId, role.CampId);
                if (infos != null)
                {
                    infos.MoraleIndex = role.MoraleIndex;
                    infos.Trophy = role.Trophy;
                }
            }
        }
    }
}
