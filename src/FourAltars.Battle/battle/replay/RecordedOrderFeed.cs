namespace FourAltars.Battle.Replay;

/// <summary>
/// Replaces the orders a battle gives itself by a recording: each tick files exactly the recorded
/// actions of that tick (the formation AI still thinks and draws, its orders and any queued by
/// input are dropped). A battle of computers whose seat a person took is given the seat as the
/// tick after it starts. Installed on the running tick manager; <see cref="Uninstall"/> goes back to
/// the live orders from the next tick on.
/// </summary>
public sealed class RecordedOrderFeed
{
    private readonly IReadOnlyList<ReplayAction> actions;
    private readonly Foundation.MFList<FormationManager.FormAction> scratch = new(64);
    private readonly int seatPlayerId;
    private readonly int seatFromTick;
    private int cursor;

    public RecordedOrderFeed(IReadOnlyList<ReplayAction> actions, int seatPlayerId = BattleReplay.NO_SEAT, int seatFromTick = 0)
    {
        this.actions = actions;
        this.seatPlayerId = seatPlayerId;
        this.seatFromTick = seatFromTick;
    }

    public void Install() => TickManager.Instance.notifyTickInfosHandler = Notify;

    public static void Uninstall() => TickManager.Instance.notifyTickInfosHandler = TickManager.Instance.NotifyTickInfos_Offline;

    private void Notify(int tick)
    {
        if (seatPlayerId != BattleReplay.NO_SEAT && tick == seatFromTick + 1)
        {
            TickManager.Instance.playerMrg!.TakeSeat(seatPlayerId);
        }
        scratch.Clear();
        FormationManager.Instance.PopAllFormAction(scratch);
        scratch.Clear();
        while (cursor < actions.Count && actions[cursor].Tick <= tick)
        {
            ReplayAction a = actions[cursor++];
            if (a.Tick == tick)
            {
                scratch.Add(new FormationManager.FormAction(a.SourceId, (FormationManager.FormActionType)a.ActionType, a.Value));
            }
        }
        TickManager.Instance.tickActionsDict!.FileTick(tick, scratch);
    }
}
