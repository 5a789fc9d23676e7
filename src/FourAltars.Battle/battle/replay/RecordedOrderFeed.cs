namespace FourAltars.Battle.Replay;

/// <summary>
/// Replaces the orders a battle gives itself by a recording: each tick files exactly the recorded
/// actions of that tick (the formation AI still thinks and draws, its orders and any queued by
/// input are dropped). Installed on the running tick manager; <see cref="Uninstall"/> goes back to
/// the live orders from the next tick on.
/// </summary>
public sealed class RecordedOrderFeed
{
    private readonly IReadOnlyList<ReplayAction> actions;
    private readonly Foundation.MFList<FormationManager.FormAction> scratch = new(64);
    private int cursor;

    public RecordedOrderFeed(IReadOnlyList<ReplayAction> actions)
    {
        this.actions = actions;
    }

    public void Install() => TickManager.Instance.notifyTickInfosHandler = Notify;

    public static void Uninstall() => TickManager.Instance.notifyTickInfosHandler = TickManager.Instance.NotifyTickInfos_Offline;

    private void Notify(int tick)
    {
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
