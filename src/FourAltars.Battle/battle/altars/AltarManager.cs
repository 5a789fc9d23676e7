using FourAltars.Battle.Players;
using FourAltars.Battle.Replay;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.Battle.Altars;

/// <summary>
/// The altars of the running battle: deploys them from the map's sites, updates them once per tick
/// (step 3, before the players), counts them per player and answers the judge's king-camp question.
/// </summary>
public sealed class AltarManager
{

    public static AltarManager Instance => WarBattle.InPlay.Altars;

    public MFList<Altar> altarsList = new();
    /// <summary>The players of the battle, taken when its data is applied.</summary>
    public PlayerManager? playerMgr;
    // The per-player altar counts, keyed by player id in the player manager's order and then 100
    // for the free altars. Few keys: parallel lists keep the order fixed and allocate nothing per tick.
    private MFList<int> countKeys = new();
    private MFList<int> counts = new();

    public int TotalAltars => altarsList.Count;

    public void Reset()
    {
        altarsList = new MFList<Altar>();
        playerMgr = null;
        countKeys = new MFList<int>();
        counts = new MFList<int>();
    }

    /// <summary>Deploys the altars once the formations stand; the counts get a key per player, in player order, and 100.</summary>
    public void ApplyWarDatas(PlayerManager playerMgr)
    {
        this.playerMgr = playerMgr;
        DeployAltars();
        countKeys.Clear();
        counts.Clear();
        for (int i = 0; i < playerMgr.PlayerCount; i++)
        {
            AddCountKey(playerMgr.mPlayerInfosList[i].PlayerId);
        }
        AddCountKey(PlayerManager.PLAYER_ID_FOR_ALTARS);
    }

    private void AddCountKey(int playerId)
    {
        if (!countKeys.Contains(playerId))
        {
            countKeys.Add(playerId);
            counts.Add(0);
        }
    }

    public void DeployAltars()
    {
        MFList<WarMap.AltarPosInfos> sites = WarScene.Current!.GetAltarsPosInfosList();
        altarsList.Allocate(sites.Count);
        for (int k = 0; k < sites.Count; k++)
        {
            WarMap.AltarPosInfos site = sites[k];
            AltarType type = site.AType == AltarType.DEFAULT ? GetRandomAltarType() : site.AType;
            altarsList.Add(new Altar(type, site.CenterPos, k));
        }
    }

    public void Update_PerTick(int tick)
    {
        for (int i = 0; i < counts.Count; i++)
        {
            counts[i] = 0;
        }
        for (int i = 0; i < altarsList.Count; i++)
        {
            Altar altar = altarsList[i];
            altar.Update_PerTick(tick);
            int k = countKeys.IndexOf(altar.PlayerId);
            if (k < 0)
            {
                countKeys.Add(altar.PlayerId);
                counts.Add(0);
                k = counts.Count - 1;
            }
            counts[k] += 1;
        }
    }

    public void Clear()
    {
        for (int i = 0; i < altarsList.Count; i++)
        {
            altarsList[i].ReleaseResources();
        }
        altarsList.Clear();
        altarsList.Release();
        countKeys.Clear();
        counts.Clear();
        playerMgr = null;
    }

    public int GetAltarCountByPlayerId(int playerId)
    {
        int k = countKeys.IndexOf(playerId);
        return k < 0 ? 0 : counts[k];
    }

    public MFList<Altar> GetAltarListByPlayerId(int playerId)
    {
        var list = new MFList<Altar>();
        for (int i = 0; i < altarsList.Count; i++)
        {
            if (altarsList[i].PlayerId == playerId)
            {
                list.Add(altarsList[i]);
            }
        }
        return list;
    }

    public Altar GetAltarByIndex(int altarIndex) => altarsList[altarIndex];

    public Altar? GetFirstNoCampAltar()
    {
        for (int i = 0; i < altarsList.Count; i++)
        {
            if (altarsList[i].CampId == WarUtils.ALTAR_LAUNCHING_CAMP_ID)
            {
                return altarsList[i];
            }
        }
        return null;
    }

    public Altar? GetFirstEnemyCampAltar()
    {
        int myCamp = LocalCampId();
        for (int i = 0; i < altarsList.Count; i++)
        {
            int camp = altarsList[i].CampId;
            if (camp != WarUtils.ALTAR_LAUNCHING_CAMP_ID && camp != myCamp)
            {
                return altarsList[i];
            }
        }
        return null;
    }

    public MFList<Altar> GetAllNotFriendCampAltars()
    {
        int myCamp = LocalCampId();
        var list = new MFList<Altar>();
        for (int i = 0; i < altarsList.Count; i++)
        {
            if (altarsList[i].CampId != myCamp)
            {
                list.Add(altarsList[i]);
            }
        }
        return list;
    }

    private int LocalCampId() => playerMgr?.MyInfos?.CampId ?? -1;

    /// <summary>The camp of the first player, in player order, carrying at least 4 altars after the last update.</summary>
    public bool CheckIfHasKingCamp(out int kingCampId)
    {
        kingCampId = -1;
        if (altarsList.Count == 0 || playerMgr is not PlayerManager players)
        {
            return false;
        }
        for (int i = 0; i < players.PlayerCount; i++)
        {
            PlayerInfos p = players.mPlayerInfosList[i];
            if (GetAltarCountByPlayerId(p.PlayerId) >= WarJudge.ALTAR_COUNT_FOR_KING_CAMP)
            {
                kingCampId = p.CampId;
                return true;
            }
        }
        return false;
    }

    public static AltarType GetRandomAltarType() => (AltarType)MyRandom.Range(1, (int)AltarType.MAX_INT - 1);
}
