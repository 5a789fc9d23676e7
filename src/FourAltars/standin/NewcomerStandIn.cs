using FourAltars.Battle;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Camera;

namespace FourAltars.StandIn;

/// <summary>
/// A stand-in for a newcomer at the mouse: it looks at the battle as a person sees it, follows a
/// fixed simple plan and gives its commands through the window's input, with a person's limits:
/// nothing in the first 3 seconds of battle time, then at most one command (one squad selected,
/// one order) every 1.5 seconds. In a guided battle it first follows the panels on screen, and
/// plays its plan once the last one is closed.
/// </summary>
public sealed class NewcomerStandIn
{
    public const float FIRST_COMMAND_SECONDS = 3f;
    public const float COMMAND_INTERVAL_SECONDS = 1.5f;

    private readonly StandInSight sight = new();
    private readonly StandInPlan plan = new();
    private readonly StandInHand hand;
    private readonly StandInTutorial tutorial;
    private float nextCommandTime = FIRST_COMMAND_SECONDS;
    private int speedFrame = -1;

    public NewcomerStandIn(WarCamera camera)
    {
        hand = new StandInHand(camera);
        tutorial = new StandInTutorial(camera, hand);
    }

    public int CommandsGiven => hand.CommandsGiven;

    public int CommandsDropped => hand.CommandsDropped;

    public StandInTutorial Tutorial => tutorial;

    /// <summary>The label of the time button to click once the battle shows ("3×"), or null to leave the speed.</summary>
    public string? SpeedButton { get; init; }

    /// <summary>The speed that button sets (an index of the battle's speeds).</summary>
    public int SpeedIndex { get; init; }

    public const float SPEED_RETRY_SECONDS = 2f;
    private float speedTried;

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
        if (UIRoot.Current is UIRoot root)
        {
            if (SetSpeed(input, root) || tutorial.Frame(input, sight, root))
            {
                return;
            }
        }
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

    // A click on the time button as soon as it shows, again every few seconds until the battle runs at its speed
    // (a click during the opening camera move or before the battle starts is not taken).
    private bool SetSpeed(UIInputFrame input, UIRoot root)
    {
        if (SpeedButton == null || WarManager.Instance?.frameDriver is not BattleFrameDriver driver || SpeedIndex == driver.SpeedIndex)
        {
            return false;
        }
        if (StandInPanel.FindButton(root.Node, SpeedButton) is not UIButton b)
        {
            return false;
        }
        if (speedFrame < 0)
        {
            speedFrame = 0;
            speedTried = root.Time;
        }
        if (speedFrame > 2)
        {
            if (root.Time - speedTried < SPEED_RETRY_SECONDS)
            {
                return false;
            }
            speedFrame = 0;
            speedTried = root.Time;
        }
        UIRect r = root.RectOf(b);
        input.PointerX = r.CenterX;
        input.PointerY = r.CenterY;
        input.LeftPressed = speedFrame == 1;
        input.LeftDown = speedFrame == 1;
        input.LeftReleased = speedFrame == 2;
        speedFrame++;
        return true;
    }
}
