using FourAltars.Battle.Altars;
using FourAltars.Battle.Replay;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle.Players;

/// <summary>
/// The players of the running battle. Once per tick, after the altars, it refreshes fighting-power
/// weights, counts down and rebuilds lost formations, and recomputes the AI marks of the players.
/// </summary>
public sealed class PlayerManager
{
    public const int DEFAULT_MY_ID = 0;
    public const int DEFAULT_MY_CAMP = 0;
    public const int PLAYER_ID_FOR_ALTARS = WarUtils.ALTAR_LAUNCHING_CAMP_ID;
    private const int SCRATCH_REBUILDS = 9;

    /// <summary>Id of the local player; a battle watched with every camp computer-driven has none (-1).</summary>
    public static int MyId
    {
        get => WarBattle.InPlay.MyId;
        set => WarBattle.InPlay.MyId = value;
    }


    public Dictionary<int, PlayerInfos> mPlayerIdDict = new();
    public MFList<PlayerInfos> mPlayerInfosList = new(4);
    public MFList<StoryRole> CurRealStoryRolesList = new(12);
    public PlayerInfos? MyInfos;
    public float CurDefaultAltarPlayerAIMark;

    private readonly MFList<StoryRole.RebuildFormInfos> scratchRebuilds = new(SCRATCH_REBUILDS);
    private int[] rebuildStrengths = new int[4];
    private static readonly Comparison<StoryRole.RebuildFormInfos> compareRebuildInfos = StoryRole.CompareRebuildInfos;

    public int PlayerCount => mPlayerInfosList.Count;

    public PlayerInfos CreateNewPlayer(int playerId, int campId)
    {
        if (mPlayerIdDict.TryGetValue(playerId, out var old))
        {
            RemovePlayerInfos(old);
        }
        var p = new PlayerInfos(playerId, campId);
        mPlayerIdDict[playerId] = p;
        mPlayerInfosList.Add(p);
        if (playerId == MyId)
        {
            MyInfos = p;
        }
        return p;
    }

    public void RemovePlayerInfos(PlayerInfos? playerInfos)
    {
        if (playerInfos == null || !mPlayerIdDict.TryGetValue(playerInfos.PlayerId, out var held) || held != playerInfos)
        {
            return;
        }
        mPlayerIdDict.Remove(playerInfos.PlayerId);
        mPlayerInfosList.FastRemove(playerInfos);
        if (MyInfos == playerInfos)
        {
            MyInfos = null;
        }
    }

    /// <summary>
    /// A person takes the seat of a computer player of a battle without one: from the next tick on that
    /// player's formations take orders instead of thinking for themselves.
    /// </summary>
    public void TakeSeat(int playerId)
    {
        PlayerInfos seat = GetPlayerInfosByPlayerId(playerId)
            ?? throw new ArgumentException($"the battle has no player {playerId}", nameof(playerId));
        MyId = playerId;
        MyInfos = seat;
    }

    public PlayerInfos? GetPlayerInfosByPlayerId(int playerId) =>
        mPlayerIdDict.TryGetValue(playerId, out var p) ? p : null;

    public PlayerInfos GetPlayerInfosByIndex(int index) =>
        mPlayerInfosList[Math.Clamp(index, 0, mPlayerInfosList.Count - 1)];

    public void OnUpdate_OnTick(int tick)
    {
        var altars = AltarManager.Instance;
        int present = 0;
        float sum = 0f;
        int maxCarried = 0;
        for (int i = 0; i < mPlayerInfosList.Count; i++)
        {
            PlayerInfos p = mPlayerInfosList[i];
            p.CurFPWeight = 0f;
            int carried = altars.GetAltarCountByPlayerId(p.PlayerId);
            int strength = 0;
            for (int r = 0; r < p.StoryRolesList.Count; r++)
            {
                StoryRole role = p.StoryRolesList[r];
                role.Update_OnTick(tick);
                p.CurFPWeight += role.CurFPWeight;
                strength += role.curStrength;
            }
            GetPlayerRebuildFormInfosList(p, scratchRebuilds);
            TryToRebuildForm(scratchRebuilds);
            if (strength > 0)
            {
                present += 1;
                sum += p.CurFPWeight;
                maxCarried = Math.Max(maxCarried, carried);
            }
        }
        scratchRebuilds.Clear();
        if (present == 0)
        {
            return;
        }
        float mean = sum / present;
        int b = Math.Max(altars.GetAltarCountByPlayerId(PLAYER_ID_FOR_ALTARS), maxCarried);
        CurDefaultAltarPlayerAIMark = 0f;
        for (int i = 0; i < mPlayerInfosList.Count; i++)
        {
            PlayerInfos p = mPlayerInfosList[i];
            // A battle without fighting power or altars would divide by zero; its term then adds nothing.
            float fpTerm = mean > 0f ? WarUtils.DEFAULT_PLAYER_FP_WEIGHT / mean * MathF.Abs(p.CurFPWeight - mean) : 0f;
            float altarTerm = b > 0 ? WarUtils.DEFAULT_PLAYER_FP_WEIGHT / b * altars.GetAltarCountByPlayerId(p.PlayerId) : 0f;
            p.CurAIMark = (fpTerm + (WarUtils.DEFAULT_PLAYER_FP_WEIGHT - altarTerm)) * FormationAI.PLAYER_AI_FACTOR;
            CurDefaultAltarPlayerAIMark = MathF.Max(CurDefaultAltarPlayerAIMark, p.CurAIMark);
        }
        CurDefaultAltarPlayerAIMark *= 2f;
    }

    public void GetPlayerRebuildFormInfosList(PlayerInfos pInfos, MFList<StoryRole.RebuildFormInfos> rebuildInfosList)
    {
        rebuildInfosList.Clear();
        for (int r = 0; r < pInfos.StoryRolesList.Count; r++)
        {
            rebuildInfosList.Add(pInfos.StoryRolesList[r].rebuildingFormInfoList);
        }
        rebuildInfosList.Sort(compareRebuildInfos);
    }

    /// <summary>
    /// Counts every pending record down once per tick, starting in the tick of the loss, and rebuilds
    /// it at its spawn in tick DeadTick + 74 with as many units as its role is missing of its type.
    /// </summary>
    public void TryToRebuildForm(MFList<StoryRole.RebuildFormInfos> rebuildingFormInfoList)
    {
        int count = rebuildingFormInfoList.Count;
        for (int i = 0; i < count; i++)
        {
            StoryRole.RebuildFormInfos infos = rebuildingFormInfoList[i];
            infos.RemainedTicks -= 1;
            if (infos.RemainedTicks > 0)
            {
                continue;
            }
            StoryRole role = infos.BindingRole;
            role.RemoveRebuildFormInfos(infos);
            TryToRebuildForm(role, infos);
            role.RecycleRebuildFormInfos(infos);
        }
    }

    /// <summary>Rebuilds one record's formation at its spawn with as many units as its role is missing of its type.</summary>
    private void TryToRebuildForm(StoryRole role, StoryRole.RebuildFormInfos infos)
    {
        TroopData? troopData = TroopsManager.Instance.GetTroopDataByType(infos.BindingUnitType);
        if (troopData == null)
        {
            return;
        }
        int hedge = FormationData.GetHedgeID(troopData.FormRect.MaxRow, troopData.FormRect.MaxCol);
        WarScene scene = WarScene.Current!;
        int orientation = WarUtils.GetOrientationIndex(infos.BornPos - scene.SceneCenterPos);
        if (rebuildStrengths.Length < infos.TargetUnitTypeArray.Length)
        {
            rebuildStrengths = new int[infos.TargetUnitTypeArray.Length];
        }
        // Only the lost type is fielded; the rest of the scratch stays 0 and reads as "none of that type".
        int[] strengths = rebuildStrengths;
        Array.Clear(strengths);
        int total = 0;
        for (int k = 0; k < infos.TargetUnitTypeArray.Length; k++)
        {
            if (infos.TargetUnitTypeArray[k] == infos.BindingUnitType)
            {
                strengths[k] = Math.Min(
                    infos.TargetData.GetFullStrengthForUTypeIndex(k, hedge, troopData.SuggestedUnitsInSub),
                    role.GetRequestUnitsCountByType(infos.BindingUnitType));
                total = strengths[k];
                break;
            }
        }
        // Another record of the same role may already have taken every missing unit of the type:
        // a formation without troops cannot stand, so there is nothing to rebuild.
        if (total <= 0)
        {
            return;
        }
        Formation f = FormationManager.Instance.CreateFormation(role, infos.TargetData, infos.TargetUnitTypeArray,
            strengths, infos.BornPos, orientation);
        WarBattle.InPlay.FormationRevived?.Invoke(f, troopData);
    }
}
