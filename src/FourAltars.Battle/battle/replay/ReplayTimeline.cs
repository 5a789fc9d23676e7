using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;

namespace FourAltars.Battle.Replay;

/// <summary>
/// A recorded battle read once from start to end, headless: its events for the timeline's marks
/// (altars taken and lost, squads lost and rebuilt, the result) and its <see cref="BattleStatistics"/>.
/// Worked out from the replay itself, so they always match it. The catalogues must be loaded; the
/// battle's singletons are taken for the scan.
/// </summary>
public sealed class ReplayTimeline
{
    public readonly List<TimelineMark> Marks = new();
    /// <summary>The camps of the battle, in player order.</summary>
    public readonly List<int> Camps = new();
    public readonly BattleStatistics Statistics = new();
    public int TickCount;

    public static ReplayTimeline Scan(BattleReplay replay)
    {
        var timeline = new ReplayTimeline { TickCount = replay.TickCount };
        IWarPresentation presentation = WarPresentation.Current;
        Action<Formation, Data.TroopData>? revived = WarBattle.InPlay.FormationRevived;
        WarPresentation.Current = NullWarPresentation.Instance;
        WarBattle.InPlay.FormationRevived = null;
        HeadlessBattle battle = HeadlessBattle.Start(ReplaySetup.OptionsOf(replay));
        try
        {
            battle.PlayRecording(replay);
            timeline.Read(battle, replay);
        }
        finally
        {
            battle.End();
            WarPresentation.Current = presentation;
            WarBattle.InPlay.FormationRevived = revived;
        }
        return timeline;
    }

    private void Read(HeadlessBattle battle, BattleReplay replay)
    {
        PlayerManager players = battle.PlayerMgr;
        var campIndex = new Dictionary<int, int>();
        for (int i = 0; i < players.PlayerCount; i++)
        {
            int camp = players.GetPlayerInfosByIndex(i).CampId;
            if (campIndex.TryAdd(camp, Camps.Count))
            {
                Camps.Add(camp);
            }
        }
        AltarManager altars = AltarManager.Instance;
        var holder = new int[altars.TotalAltars];
        Array.Fill(holder, WarUtils.ALTAR_LAUNCHING_CAMP_ID);
        var fielded = new HashSet<Formation>();
        var pending = new int[Camps.Count];
        Statistics.Observe();
        while (battle.CurTick < replay.TickCount && battle.RunTick())
        {
            int t = battle.CurTick;
            for (int i = 0; i < holder.Length; i++)
            {
                int now = altars.GetAltarByIndex(i).CampId;
                if (now == holder[i])
                {
                    continue;
                }
                if (campIndex.ContainsKey(holder[i]))
                {
                    Marks.Add(new TimelineMark(t, TimelineMarkKind.AltarLost, holder[i], i));
                }
                if (campIndex.ContainsKey(now))
                {
                    Marks.Add(new TimelineMark(t, TimelineMarkKind.AltarCaptured, now, i));
                }
                holder[i] = now;
            }
            MFList<Formation> forms = FormationManager.Instance.FormationsList!;
            for (int i = 0; i < forms.Count; i++)
            {
                if (!forms[i].IsEnd)
                {
                    fielded.Add(forms[i]);
                }
            }
            fielded.RemoveWhere(f =>
            {
                if (!f.IsEnd)
                {
                    return false;
                }
                if (f.WasDestroyed && campIndex.ContainsKey(f.CampId))
                {
                    Marks.Add(new TimelineMark(t, TimelineMarkKind.SquadLost, f.CampId));
                }
                return true;
            });
            for (int p = 0; p < players.PlayerCount; p++)
            {
                PlayerInfos player = players.GetPlayerInfosByIndex(p);
                int waiting = 0;
                for (int r = 0; r < player.StoryRolesList.Count; r++)
                {
                    waiting += player.StoryRolesList[r].rebuildingFormInfoList.Count;
                }
                int c = campIndex[player.CampId];
                for (int k = waiting; k < pending[c]; k++)
                {
                    Marks.Add(new TimelineMark(t, TimelineMarkKind.SquadRebuilt, player.CampId));
                }
                pending[c] = waiting;
            }
            Statistics.Observe();
        }
        if (battle.CheckIfHasWarResult())
        {
            Marks.Add(new TimelineMark(battle.ResultTick, TimelineMarkKind.Result, battle.winCampId));
        }
    }
}
