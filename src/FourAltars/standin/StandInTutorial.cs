using System.Numerics;
using FourAltars.Battle;
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;

namespace FourAltars.StandIn;

/// <summary>
/// The stand-in following a guided battle's panels as a newcomer does: it reads the panel on screen, waits
/// a moment as a reader would, then does what the text asks with the mouse and keys (drag the view, click
/// the minimap, click a squad, right-click the ground, an altar or an enemy, drag a box, Ctrl+1, Esc and 1,
/// Space) or presses the panel's button. What it does is chosen from the words shown, never from the
/// tutorial's own state; a panel that stays up is tried again after a while, a practice one skipped in the end.
/// From the first panel seen until the last one is closed the tutorial has the stand-in's hands.
/// </summary>
public sealed class StandInTutorial
{
    /// <summary>Seconds of real time a new panel is read before anything is done about it.</summary>
    public const float READ_SECONDS = 1.2f;
    /// <summary>Seconds of real time before a panel still shown is tried again.</summary>
    public const float RETRY_SECONDS = 4f;
    /// <summary>Tries of a practice panel before its Skip is pressed.</summary>
    public const int TRIES_BEFORE_SKIP = 4;
    /// <summary>Seconds of real time the battle has stood still before the stand-in sees it is paused.</summary>
    public const float STILL_SECONDS = 1f;
    /// <summary>Seconds of real time between attack orders while the fight lasts.</summary>
    public const float FIGHT_ORDER_SECONDS = 6f;

    /// <summary>Seconds of real time between two keys pressed one after the other.</summary>
    public const float KEY_GAP_SECONDS = 0.4f;

    private const float CLICK_DEPTH = WarCamera.GROUND_UNIT_PLANE_Z;

    /// <summary>The part of the battle HUD that holds the instruction panels.</summary>
    public const string PANELS_NODE = "TutObjsRoot";

    private readonly WarCamera camera;
    private readonly StandInHand hand;
    private readonly Queue<Action<UIInputFrame>> gestures = new();
    private Vector2 at;
    private string shown = "";
    private float shownSince;
    private float lastTry = float.NegativeInfinity;
    private int tries;
    private int lastTick = -1;
    private float tickSince;
    private float stillUntil;
    // The hand is giving a command the tutorial asked for (not one of the plan's).
    private bool handHeld;
    private bool closing;

    public StandInTutorial(WarCamera camera, StandInHand hand)
    {
        this.camera = camera;
        this.hand = hand;
    }

    /// <summary>A panel has been seen and the last one is not closed yet.</summary>
    public bool IsRunning => Seen && !Closed;

    public bool Seen { get; private set; }

    public bool Closed { get; private set; }

    /// <summary>Panels acted on (a button pressed or a task done), one count per try.</summary>
    public int Acts { get; private set; }

    /// <summary>Fills this frame's input when a tutorial runs; false when the battle is the plan's.</summary>
    public bool Frame(UIInputFrame input, StandInSight sight, UIRoot root)
    {
        float now = root.Time;
        int tick = TickManager.Instance.CurTick;
        if (tick != lastTick)
        {
            lastTick = tick;
            tickSince = now;
        }
        if (Closed)
        {
            return false;
        }
        if (now < stillUntil)
        {
            return true;
        }
        if (gestures.Count > 0)
        {
            input.PointerX = at.X;
            input.PointerY = at.Y;
            gestures.Dequeue()(input);
            if (stillFor > 0f)
            {
                stillUntil = now + stillFor;
                stillFor = 0f;
            }
            input.PointerX = at.X;
            input.PointerY = at.Y;
            return true;
        }
        if (handHeld && hand.IsBusy)
        {
            hand.Frame(input, sight);
            return true;
        }
        handHeld = false;
        // The instruction panels show in the battle's HUD; without one on screen (a battle run headless, where a
        // window of an earlier run may still be the current root) there are none.
        StandInPanel? panel = WarManager.Instance?.UIWarWnd != null && root.Node.Find(PANELS_NODE) is UINode panels
            ? StandInPanel.Find(panels)
            : null;
        if (closing && panel?.ButtonText != "Close")
        {
            // The last panel has gone: the battle is the plan's from now on.
            Closed = true;
            return false;
        }
        if (panel == null)
        {
            return Seen;
        }
        if (!Seen && hand.IsBusy)
        {
            // A command of the plan is under way: it is finished first.
            return false;
        }
        Seen = true;
        string text = panel.Title + "\n" + panel.Body;
        if (text != shown)
        {
            shown = text;
            shownSince = now;
            lastTry = float.NegativeInfinity;
            tries = 0;
        }
        float wait = panel.Asks("destroy every enemy") ? STILL_SECONDS : RETRY_SECONDS;
        if (now - shownSince < READ_SECONDS || now - lastTry < wait)
        {
            return true;
        }
        lastTry = now;
        tries++;
        Acts++;
        Act(panel, sight, root, now);
        return true;
    }

    private void Act(StandInPanel panel, StandInSight sight, UIRoot root, float now)
    {
        // Where a reader looks for what the panel is about: the middle of the field beside the panel.
        UIRect board = root.RectOf(panel.Node);
        Vector2 middle = new((board.X + board.W + camera.View.PixelWidth) / 2f, camera.View.PixelHeight / 2f);
        bool practice = panel.ButtonText == "Skip";
        if (practice && tries > TRIES_BEFORE_SKIP)
        {
            Press(root, panel.Button!);
            return;
        }
        if (panel.ButtonText == "Close")
        {
            // Closed once it is seen gone; pressed again if it stays.
            Press(root, panel.Button!);
            closing = true;
        }
        else if (panel.Asks("drag to move the view"))
        {
            // Look around: a right drag across the field, then two turns of the wheel.
            Vector2 from = middle + new Vector2(260f, 60f), to = middle + new Vector2(60f, -30f);
            Drag(from, to, right: true);
            Wheel(middle, 1f);
            Wheel(middle, 1f);
        }
        else if (practice && panel.Asks("minimap") && root.Node.Find("MiniMapFrame") is { ActiveSelf: true } map)
        {
            // A place on the map away from the middle, another on each try.
            UIRect r = root.RectOf(map);
            Vector2[] spots = { new(0.5f, 0.3f), new(0.3f, 0.5f), new(0.7f, 0.7f), new(0.5f, 0.75f) };
            Vector2 s = spots[(tries - 1) % spots.Length];
            Click(new Vector2(r.X + r.W * s.X, r.Y + r.H * s.Y), right: false);
        }
        else if (panel.Asks("left-click one of your squads"))
        {
            if (NearestOnScreen(sight.Own, middle) is StandInSight.Squad own)
            {
                Give(new StandInCommand(own.Id, StandInCommand.TargetKind.Altar, 0), sight, selectOnly: true);
            }
        }
        else if (panel.Asks("right-click the ground"))
        {
            // Open ground above the squad the view is on.
            Click(middle - new Vector2(0f, camera.View.PixelHeight * 0.2f), right: true);
        }
        else if (panel.Asks("right-click the marked altar"))
        {
            // The view has been brought to the marked altar: the one nearest its middle.
            int altar = NearestAltarOnScreen(sight, middle);
            if (altar >= 0)
            {
                Give(new StandInCommand(-1, StandInCommand.TargetKind.Altar, altar), sight);
            }
        }
        else if (panel.Asks("right-click an enemy squad"))
        {
            if (NearestOnScreen(sight.Enemies, middle) is StandInSight.Squad enemy)
            {
                Give(new StandInCommand(-1, StandInCommand.TargetKind.Enemy, enemy.Id), sight);
            }
        }
        else if (panel.Asks("destroy every enemy"))
        {
            if (now - tickSince >= STILL_SECONDS)
            {
                Key(InputKey.Space);
            }
            else if ((tries - 1) % (int)(FIGHT_ORDER_SECONDS / STILL_SECONDS) == 0 && BattleSelection.Instance.Count > 0
                && NearestTo(sight.Enemies, Centre(sight.Own)) is StandInSight.Squad enemy)
            {
                // The fight goes on against the enemy nearest to the army, with the squads still selected.
                Give(new StandInCommand(-1, StandInCommand.TargetKind.Enemy, enemy.Id), sight);
            }
        }
        else if (panel.Asks("press 1"))
        {
            Key(InputKey.Digit1);
        }
        else if (panel.Asks("drag a box around your squads"))
        {
            BoxOrAll(sight, root, panel);
        }
        else if (panel.Asks("ctrl+1"))
        {
            Key(InputKey.Digit1, InputKey.LeftControl);
        }
        else if (panel.Asks("press esc"))
        {
            // Two keys a moment apart, as a hand goes from one to the other.
            Key(InputKey.Escape);
            Pause(KEY_GAP_SECONDS);
            Key(InputKey.Digit1);
        }
        else if (panel.Asks("press space to pause"))
        {
            Key(InputKey.Space);
        }
        else if (panel.Button != null)
        {
            Press(root, panel.Button);
        }
    }

    // A box from empty ground around every own squad on screen; Ctrl+A when they do not all show clear of the panel.
    private void BoxOrAll(StandInSight sight, UIRoot root, StandInPanel panel)
    {
        var view = camera.View;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        bool all = sight.Own.Count > 0 && tries == 1;
        foreach (StandInSight.Squad s in sight.Own)
        {
            if (!view.WorldToScreen(At(s.Drawn), out Vector2 p) || p.X < 0 || p.Y < 0 || p.X > view.PixelWidth || p.Y > view.PixelHeight)
            {
                all = false;
                break;
            }
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        const float PAD = 60f;
        lo -= new Vector2(PAD);
        hi += new Vector2(PAD);
        UIRect board = root.RectOf(panel.Node);
        bool clear = lo.X >= 4 && lo.Y >= 4 && hi.X <= view.PixelWidth - 4 && hi.Y <= view.PixelHeight - 4
            && !board.Contains(lo.X, lo.Y) && !board.Contains(hi.X, hi.Y) && root.HitTest(lo.X, lo.Y) == null;
        if (all && clear)
        {
            Drag(lo, hi, right: false);
        }
        else
        {
            Key(InputKey.A, InputKey.LeftControl);
        }
    }

    private void Give(StandInCommand c, StandInSight sight, bool selectOnly = false)
    {
        hand.Begin(c, sight, selectOnly);
        handHeld = true;
    }

    private static Vector3 At(Vector3 drawn) => new(drawn.X, drawn.Y, CLICK_DEPTH);

    private StandInSight.Squad? NearestOnScreen(List<StandInSight.Squad> squads, Vector2 point)
    {
        StandInSight.Squad? best = null;
        float bestDist = float.MaxValue;
        foreach (StandInSight.Squad s in squads)
        {
            if (camera.View.WorldToScreen(At(s.Drawn), out Vector2 p) && Vector2.Distance(p, point) < bestDist)
            {
                (best, bestDist) = (s, Vector2.Distance(p, point));
            }
        }
        return best;
    }

    private int NearestAltarOnScreen(StandInSight sight, Vector2 point)
    {
        int best = -1;
        float bestDist = float.MaxValue;
        foreach (StandInSight.AltarSeen a in sight.Altars)
        {
            if (a.HolderSquad >= 0)
            {
                continue;
            }
            WarVector3 w = WarScene.Current!.ConvertScenePosToLocalWorldPos(a.Cell, 0f);
            if (camera.View.WorldToScreen(new Vector3(w.x, w.y, 0f), out Vector2 p) && Vector2.Distance(p, point) < bestDist)
            {
                (best, bestDist) = (a.Index, Vector2.Distance(p, point));
            }
        }
        return best;
    }

    private static StandInSight.Squad? NearestTo(List<StandInSight.Squad> squads, Foundation.WarPos cell)
    {
        StandInSight.Squad? best = null;
        int bestDist = int.MaxValue;
        foreach (StandInSight.Squad s in squads)
        {
            int d = Foundation.WarUtils.CalSceneDistance(s.Cell, cell);
            if (d < bestDist)
            {
                (best, bestDist) = (s, d);
            }
        }
        return best;
    }

    private static Foundation.WarPos Centre(List<StandInSight.Squad> squads)
    {
        if (squads.Count == 0)
        {
            return default;
        }
        long r = 0, c = 0;
        foreach (StandInSight.Squad s in squads)
        {
            r += s.Cell.Row;
            c += s.Cell.Col;
        }
        return new Foundation.WarPos((int)(r / squads.Count), (int)(c / squads.Count));
    }

    // Gestures, one frame each: the pointer moves there first, each press and release in a frame of its own.

    private void Press(UIRoot root, UIButton button)
    {
        UIRect r = root.RectOf(button);
        Click(new Vector2(r.X + r.W / 2f, r.Y + r.H / 2f), right: false);
    }

    private void Click(Vector2 p, bool right)
    {
        gestures.Enqueue(_ => at = p);
        gestures.Enqueue(i => SetButton(i, right, down: true));
        gestures.Enqueue(i => SetButton(i, right, down: false));
    }

    private void Drag(Vector2 from, Vector2 to, bool right)
    {
        const int MOVES = 6;
        gestures.Enqueue(_ => at = from);
        gestures.Enqueue(i => SetButton(i, right, down: true));
        for (int k = 1; k <= MOVES; k++)
        {
            Vector2 p = Vector2.Lerp(from, to, k / (float)MOVES);
            gestures.Enqueue(i =>
            {
                at = p;
                Hold(i, right);
            });
        }
        gestures.Enqueue(i => SetButton(i, right, down: false));
    }

    private float stillFor;

    private void Pause(float seconds) => gestures.Enqueue(_ => stillFor = seconds);

    private void Wheel(Vector2 p, float notches)
    {
        gestures.Enqueue(_ => at = p);
        gestures.Enqueue(i => i.Wheel = notches);
    }

    private void Key(InputKey key, InputKey modifier = InputKey.None)
    {
        if (modifier != InputKey.None)
        {
            gestures.Enqueue(i => i.PressKey(modifier));
        }
        gestures.Enqueue(i => i.PressKey(key));
        gestures.Enqueue(i => i.ReleaseKey(key));
        if (modifier != InputKey.None)
        {
            gestures.Enqueue(i => i.ReleaseKey(modifier));
        }
    }

    private static void Hold(UIInputFrame i, bool right)
    {
        if (right)
        {
            i.RightDown = true;
        }
        else
        {
            i.LeftDown = true;
        }
    }

    private static void SetButton(UIInputFrame i, bool right, bool down)
    {
        if (right)
        {
            i.RightDown = down;
            i.RightPressed = down;
            i.RightReleased = !down;
        }
        else
        {
            i.LeftDown = down;
            i.LeftPressed = down;
            i.LeftReleased = !down;
        }
    }
}
