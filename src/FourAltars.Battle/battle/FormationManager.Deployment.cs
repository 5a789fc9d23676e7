/*
 * Puts roles' troops on the field around their camp's born positions. ApplyWarDatas picks the
 * roles at the start, and DeployFormationsForRole turns one role's types and strengths into
 * formations through CreateFormation; a DEPLOY_ROLE action reaches the same method from the queue.
 * The current WarScene, the role's CurWarPlayerInfos and the layout catalogue must be set before.
 * Formation ids are handed out in creation order, so changing the order of players, roles, types
 * or sub-formations changes which formation a recorded command names.
 */
using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class FormationManager
{
    /// <summary>Deploys every role of every player; the tutorial battle deploys only the local player's second role.</summary>
    public void ApplyWarDatas(PlayerManager playerMgr, bool isTutorialBattle)
    {
        if (isTutorialBattle)
        {
            PlayerInfos? me = playerMgr.MyInfos;
            if (me != null && me.StoryRolesList.Count > WarUtils.BATTLE_TUTORIAL_ROLE_INDEX)
            {
                DeployFormationsForRole(me.StoryRolesList[WarUtils.BATTLE_TUTORIAL_ROLE_INDEX], WarUtils.BATTLE_TUTORIAL_ROLE_INDEX);
            }
            return;
        }
        for (int p = 0; p < playerMgr.PlayerCount; p++)
        {
            PlayerInfos player = playerMgr.GetPlayerInfosByIndex(p);
            if (player.StoryRolesList == null || player.CampId == WarUtils.ALTAR_LAUNCHING_CAMP_ID)
            {
                continue;
            }
            for (int r = 0; r < player.StoryRolesList.Count; r++)
            {
                // The list index also selects the born position, so r must stay the role's place
                // in the full list.
                DeployFormationsForRole(player.StoryRolesList[r], r);
            }
        }
    }

    /// <summary>
    /// One single-type formation per sub-formation of the role's default layout, standing where that
    /// sub-formation stands in the full layout. A type whose strength runs out stops deploying there.
    /// </summary>
    public void DeployFormationsForRole(StoryRole role, int roleIndex)
    {
        WarScene scene = WarScene.Current!;
        WarMap map = scene.WarMapInfos;
        int camp = role.CurWarPlayerInfos!.CampId;
        if (camp < 0 || camp >= map.BornInfosRefsCamps.Length)
        {
            return;
        }
        WarPos[] bornArray = map.BornInfosRefsCamps[camp].BornPosArray;
        if (roleIndex < 0 || roleIndex >= bornArray.Length)
        {
            return;
        }
        WarPos bornPos = bornArray[roleIndex];
        int orientation = WarUtils.GetOrientationIndex(scene.SceneCenterPos - bornPos);
        TroopType[] types = role.UnitTypeArray;
        int[] strengths = role.StrengthArray;
        // The layout follows the number of types, even those without strength: strengths 50, 0, 20
        // still use the three-type layout, and k keeps matching type, strength and layout slot.
        FormationData layout = GetDefaultFormationData(role, types.Length);
        for (int k = 0; k < types.Length && k < layout.SupportingUnitTypeCount; k++)
        {
            int n = k < strengths.Length ? strengths[k] : 0;
            if (n <= 0)
            {
                continue;
            }
            TroopData? td = TroopsManager.Instance.GetTroopDataByType(types[k]);
            if (td == null)
            {
                continue;
            }
            // Sub-formations are stored per type slot and per hedge id, which depends on the
            // troop's largest rows and columns; a type without a matching variant is not deployed.
            int hedgeId = FormationData.GetHedgeID(td.FormRect.MaxRow, td.FormRect.MaxCol);
            if (!layout.HedgedSubDataRefsUnitTypeIndexDict.TryGetValue(k, out var variants)
                || !variants.TryGetValue(hedgeId, out FormationData.SubFormationData[]? subs))
            {
                continue;
            }
            for (int s = 0; s < subs.Length && n > 0; s++)
            {
                FormationData.SubFormationData sub = subs[s];
                WarPos startPos = sub.FPosInfos[orientation][0] + bornPos;
                // With strength 250 and a FullStrength of 100, three sub-formations get 100, 100
                // and 50. Strength left after the last sub-formation is not deployed.
                int full = Math.Min(sub.FullStrength, n);
                if (layout.AdjustSuggestedUnitsInSub)
                {
                    full = Math.Min(full, td.SuggestedUnitsInSub);
                }
                // The loop keeps n above zero, so only a zero size in the layout or troop data
                // ends the type here.
                if (full <= 0)
                {
                    break;
                }
                FormationData single = FormationData.SingleSub(layout, k, hedgeId, s, full);
                CreateFormation(role, single, [types[k]], [full], startPos, orientation);
                n -= full;
            }
        }
    }
}
