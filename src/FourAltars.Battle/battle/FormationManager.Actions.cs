using FourAltars.Foundation;
using FourAltars.Platform;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class FormationManager
{
    /// <summary>An action filed in advance for a given tick (replays, scripted battles).</summary>
    public struct ScheduledFormAction
    {
        public int TargetTick;
        public FormAction Action;
    }

    public MFList<ScheduledFormAction>? scheduledActionList;

    public void RegisterFormAction(FormAction a)
    {
        formActionList ??= new MFList<FormAction>(64);
        formActionList.Add(a);
    }

    /// <summary>
    /// Files an action for a future tick. A tick that has already started (or is running) cannot take it:
    /// the action is dropped with a log line and false is returned.
    /// </summary>
    public bool RegisterFormActionForTick(int targetTick, FormAction a)
    {
        int started = battle.Ticks.CurTick;
        if (targetTick <= started)
        {
            PlatformLog.Log($"Dropped formation action {a} for tick {targetTick}: tick {started} has already started");
            return false;
        }
        scheduledActionList ??= new MFList<ScheduledFormAction>(64);
        scheduledActionList.Add(new ScheduledFormAction { TargetTick = targetTick, Action = a });
        return true;
    }

    /// <summary>Moves everything registered since the last tick into the given list, in registration order.</summary>
    public void PopAllFormAction(MFList<FormAction> into)
    {
        int tick = battle.Ticks.CurTick;
        if (scheduledActionList != null)
        {
            for (int i = 0; i < scheduledActionList.Count;)
            {
                if (scheduledActionList[i].TargetTick <= tick)
                {
                    into.Add(scheduledActionList[i].Action);
                    scheduledActionList.RemoveAt(i);
                }
                else
                {
                    i++;
                }
            }
        }
        if (formActionList != null)
        {
            TickActionLog.Reserve(into, formActionList.Count);
            into.Add(formActionList);
            formActionList.Clear();
        }
    }

    /// <summary>The actions registered since the last tick started, as a new list (the queue is emptied).</summary>
    public MFList<FormAction> PopAllFormAction()
    {
        var list = new MFList<FormAction>(Math.Max(1, formActionList?.Count ?? 0));
        PopAllFormAction(list);
        return list;
    }

    /// <summary>Applies one tick's actions in order; actions for unknown formations or of unknown kinds are skipped.</summary>
    public void ProcessFormActions(ReadOnlySpan<FormAction> actions)
    {
        for (int i = 0; i < actions.Length; i++)
        {
            FormAction a = actions[i];
            if (a.ActionType == FormActionType.DEPLOY_ROLE)
            {
                DeployRoleOfPlayer(a.SourceId, a.Value);
                continue;
            }
            if (a.ActionType == FormActionType.START_FORMATION_AI)
            {
                battle.Ticks.warManager?.ActiveFormationAI();
                continue;
            }
            Formation? source = GetFormationById(a.SourceId);
            if (source == null)
            {
                continue;
            }
            switch (a.ActionType)
            {
                case FormActionType.ATK:
                    Formation? target = GetFormationById(a.Value);
                    if (target != null)
                    {
                        source.ATK(target);
                    }
                    break;
                case FormActionType.MOVE:
                    source.MoveTo(new WarPos(a.Value / WarUtils.FORMATION_ACTION_MOVE_POS_FACTOR,
                        a.Value % WarUtils.FORMATION_ACTION_MOVE_POS_FACTOR));
                    break;
            }
        }
    }

    /// <summary>Deploys a player's role by its number; unknown players and role numbers are skipped.</summary>
    private void DeployRoleOfPlayer(int playerId, int roleIndex)
    {
        PlayerInfos? player = battle.Ticks.playerMrg?.GetPlayerInfosByPlayerId(playerId);
        MFList<StoryRole>? roles = player?.StoryRolesList;
        if (roles != null && roleIndex >= 0 && roleIndex < roles.Count)
        {
            DeployFormationsForRole(roles[roleIndex], roleIndex);
        }
    }

    public void ProcessFormActions(MFList<FormAction> actions) =>
        ProcessFormActions(actions.Count == 0
            ? ReadOnlySpan<FormAction>.Empty
            : new ReadOnlySpan<FormAction>(actions.buffer, 0, actions.Count));
}
