using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;

namespace FourAltars.Battle.Replay;

/// <summary>
/// A recorded battle read once from start to end, headless: its events for the timeline's marks
/// (altars taken and lost, squads lost and rebuilt, the result) and its <see cref="BattleStatistics"/>.
/// Worked out from the replay itself, so they always match it. A battle taken over from the replay
/// drops what was read past its tick and is read on as it is played, so the marks and graphs hold
/// only what has happened in it. The catalogues must be loaded; the battle's singletons are taken
/// for the scan.
/// </summary>
public sealed class ReplayTimeline
{
    public readonly List<TimelineMark> Marks = new();
    /// <summary>The camps of the battle, in player order.</summary>
    public readonly List<int> Camps = new();
    public readonly BattleStatistics Statistics = new();
    /// <summary>The ticks read: the recording's length, or, read on live, how far the battle has gone.</summary>
    public int TickCount;

    private readonly Dictionary<int, int> campIndex = new();
    private readonly HashSet<Formation> fielded = new();
    private int[] holder = [];
    private int[] pending = [];
    private PlayerManager? players;
    private bool resultRead;

    /// <summary>The battle of the replay played headless to its end; keyframes taken on the way when asked for.</summary>
    public static ReplayTimeline Scan(BattleReplay replay, ReplayKeyframes? keyframes = null)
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
            timeline.Begin(battle.PlayerMgr, fromStart: true);
            timeline.Statistics.Observe();
            while (battle.CurTick < replay.TickCount && battle.RunTick())
            {
                timeline.ReadTick(battle.CurTick);
                timeline.Statistics.Observe();
                keyframes?.Offer(battle);
            }
            timeline.ReadResult(battle);
        }
        finally
        {
            battle.End();
            WarPresentation.Current = presentation;
            WarBattle.InPlay.FormationRevived = revived;
        }
        return timeline;
    }

    /// <summary>
    /// The battle the replay was read from goes on differently from its current tick (between two ticks,
    /// and read up to there): what was read past the tick is dropped, and the battle is read on with
    /// <see cref="Observe"/>.
    /// </summary>
    public void ContinueFrom(HeadlessBattle battle)
    {
        int tick = TickManager.Instance.CurTick;
        Marks.RemoveAll(m => m.Tick > tick);
        resultRead = Marks.Exists(m => m.Kind == TimelineMarkKind.Result);
        Statistics.ContinueFrom(tick);
        Begin(battle.PlayerMgr, fromStart: false);
        TickCount = tick;
    }

    /// <summary>After a frame of the battle read on: a tick that has just run all its steps is read, once.</summary>
    public void Observe(HeadlessBattle battle)
    {
        TickManager tm = TickManager.Instance;
        if (tm.IsCurTickProcessing || tm.CurTick <= TickCount)
        {
            return;
        }
        ReadTick(tm.CurTick);
        Statistics.Observe();
        TickCount = tm.CurTick;
        if (tm.CurTick >= battle.ResultTick)
        {
            ReadResult(battle);
        }
    }

    /// <summary>
    /// Who holds each altar, the squads in the field and the rebuilds waiting: from the start (nobody,
    /// none), or as the battle stands now.
    /// </summary>
    private void Begin(PlayerManager playerMgr, bool fromStart)
    {
        players = playerMgr;
        for (int i = 0; i < players.PlayerCount; i++)
        {
            int camp = players.GetPlayerInfosByIndex(i).CampId;
            if (campIndex.TryAdd(camp, Camps.Count))
            {
                Camps.Add(camp);
            }
        }
        AltarManager altars = AltarManager.Instance;
        holder = new int[altars.TotalAltars];
        pending = new int[Camps.Count];
        fielded.Clear();
        if (fromStart)
        {
            Array.Fill(holder, WarUtils.ALTAR_LAUNCHING_CAMP_ID);
            return;
        }
        for (int i = 0; i < holder.Length; i++)
        {
            holder[i] = altars.GetAltarByIndex(i).CampId;
        }
        AddFielded();
        for (int p = 0; p < players.PlayerCount; p++)
        {
            PlayerInfos player = players.GetPlayerInfosByIndex(p);
            pending[campIndex[player.CampId]] = WaitingRebuilds(player);
        }
    }

    private void AddFielded()
    {
        MFList<Formation> forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            if (!forms[i].IsEnd)
            {
                fielded.Add(forms[i]);
            }
        }
    }

    private static int WaitingRebuilds(PlayerInfos player)
    {
        int waiting = 0;
        for (int r = 0; r < player.StoryRolesList.Count; r++)
        {
            waiting += player.StoryRolesList[r].rebuildingFormInfoList.Count;
        }
        return waiting;
    }

    private void ReadTick(int t)
    {
        AltarManager altars = AltarManager.Instance;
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
        AddFielded();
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
        for (int p = 0; p < players!.PlayerCount; p++)
        {
            PlayerInfos player = players.GetPlayerInfosByIndex(p);
            int waiting = WaitingRebuilds(player);
            int c = campIndex[player.CampId];
            for (int k = waiting; k < pending[c]; k++)
            {
                Marks.Add(new TimelineMark(t, TimelineMarkKind.SquadRebuilt, player.CampId));
            }
            pending[c] = waiting;
        }
    }

    private void ReadResult(HeadlessBattle battle)
    {
        if (!resultRead && battle.CheckIfHasWarResult())
        {
            Marks.Add(new TimelineMark(battle.ResultTick, TimelineMarkKind.Result, battle.winCampId));
            resultRead = true;
        }
    }
}
