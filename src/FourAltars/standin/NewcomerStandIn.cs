using FourAltars.Battle;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Camera;

namespace FourAltars.StandIn;

/// <summary>
/// A stand-in for a newcomer at the mouse: it looks at the battle as a person sees it, follows a
/// fixed simple plan and gives its commands through the window's input, with a person's limits:
/// nothing in the first 3 seconds of battle time, then at most one command (one squad selected,
/// one order) every 1.5 seconds.
/// </summary>
public sealed class NewcomerStandIn
{
    public const float FIRST_COMMAND_SECONDS = 3f;
    public const float COMMAND_INTERVAL_SECONDS = 1.5f;

    private readonly StandInSight sight = new();
    private readonly StandInPlan plan = new();
    private readonly StandInHand hand;
    private float nextCommandTime = FIRST_COMMAND_SECONDS;

    public NewcomerStandIn(WarCamera camera)
    {
        hand = new StandInHand(camera);
    }

    public int CommandsGiven => hand.CommandsGiven;

    public int CommandsDropped => hand.CommandsDropped;

    /// <summary>
    /// Fills this frame's input (its events cleared first). Time is the battle's: its ticks times their
    /// length, so a paused or faster battle gives no more commands per tick than one at normal speed.
    /// </summary>
    public void Frame(UIInputFrame input)
    {
        input.ClearEvents();
        if (WarScene.Current == null)
        {
            return;
        }
        sight.Look();
        float now = TickManager.Instance.CurTick * TickManager.DEFAULT_TICK_INTERVAL;
        if (!hand.IsBusy && now >= nextCommandTime && plan.Next(sight, now) is StandInCommand c)
        {
            hand.Begin(c, sight);
        }
        if (hand.IsBusy)
        {
            hand.Frame(input, sight);
            // The pause is counted from the end of a command, so two orders are never closer than it.
            nextCommandTime = now + COMMAND_INTERVAL_SECONDS;
        }
    }
}
