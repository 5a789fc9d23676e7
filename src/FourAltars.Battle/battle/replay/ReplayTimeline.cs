using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;

namespace FourAltars.Battle.Replay;

/// <summary>
/// A recorded battle read once from start to end, headless: its events for the timeline's marks
/// (altars taken and lost, squads lost and rebuilt, the result) and, every <see cref="STATS_EVERY"/>
/// ticks, each camp's troops alive and altars held. Worked out from the replay itself, so they always
/// match it. The catalogues must be loaded; the battle's singletons are taken for the scan.
/// </summary>
public sealed class ReplayTimeline
{
    public const int STATS_EVERY = 5;

    public readonly List<TimelineMark> Marks = new();
    /// <summary>The camps of the battle, in player order.</summary>
    public readonly List<int> Camps = new();
    /// <summary>Per sample (tick = index × <see cref="STATS_EVERY"/>), per camp in <see cref="Camps"/> order: troops alive.</summary>
    public readonly List<int[]> TroopsAlive = new();
    /// <summary>Per sample, per camp: altars held.</summary>
    public readonly List<int[]> AltarsHeld = new();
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
            battle.PlayRecordedActions(replay.Actions);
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
        Sample(campIndex);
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
            if (t % STATS_EVERY == 0)
            {
                Sample(campIndex);
            }
        }
        if (battle.CheckIfHasWarResult())
        {
            Marks.Add(new TimelineMark(battle.ResultTick, TimelineMarkKind.Result, battle.winCampId));
        }
    }

    private void Sample(Dictionary<int, int> campIndex)
    {
        var troops = new int[Camps.Count];
        var held = new int[Camps.Count];
        MFList<Formation> forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            if (!forms[i].IsEnd && campIndex.TryGetValue(forms[i].CampId, out int c))
            {
                troops[c] += forms[i].CurStrength;
            }
        }
        AltarManager altars = AltarManager.Instance;
        for (int i = 0; i < altars.TotalAltars; i++)
        {
            if (campIndex.TryGetValue(altars.GetAltarByIndex(i).CampId, out int c))
            {
                held[c]++;
            }
        }
        TroopsAlive.Add(troops);
        AltarsHeld.Add(held);
    }
}
