using System.Globalization;
using FourAltars.Battle.Replay;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// The watched replay's timeline: the ticks played so far, a mark for every altar taken or lost, squad
/// lost or rebuilt and the result, in the colour of its camp, and the cursor at the tick showing. A click
/// or a drag seeks (the drag shows where it will land and seeks when let go); the pointer resting on
/// marks says what they are.
/// </summary>
public sealed class ReplayTimelineBar : UINode, ITooltipSource
{
    public const float MARK_HIT_PIXELS = 6f;
    public const int MAX_TOOLTIP_LINES = 5;
    /// <summary>The track's share of the bar's height: the altar marks stand above and below it.</summary>
    public const float TRACK_SHARE = 0.34f;

    public ReplayTimeline? Timeline;
    public int TickCount = 1;
    public Func<int>? CurrentTick;
    public Action<int>? OnSeek;
    private int? dragTick;
    private UIRoot? root;

    public ReplayTimelineBar(string name, float width, float height)
        : base(name, width, height)
    {
    }

    public override bool Interactive => true;

    /// <summary>Where a drag would land, while one is under way.</summary>
    public int? DragTick => dragTick;

    /// <summary>The tick under screen x on the bar drawn at the rectangle.</summary>
    public int TickAt(UIRect rect, float x) =>
        (int)MathF.Round(Math.Clamp((x - rect.X) / Math.Max(1f, rect.W), 0f, 1f) * TickCount);

    public override void OnPointerDown(UIRoot r)
    {
        root = r;
        int tick = TickAt(r.RectOf(this), r.PointerX);
        dragTick = tick;
        OnSeek?.Invoke(tick);
    }

    public override void OnPointerDrag(UIRoot r, float x, float y) => dragTick = TickAt(r.RectOf(this), x);

    public override void OnPointerUp(UIRoot r)
    {
        if (dragTick is int tick && tick != CurrentTick?.Invoke())
        {
            OnSeek?.Invoke(tick);
        }
        dragTick = null;
    }

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        root ??= UIRoot.Current;
        UIRect track = TrackOf(rect);
        float trackH = track.H;
        UIColor back = UITheme.PanelBottom.WithAlpha(0.95f * alpha);
        painter.FillRect(track, back, back, trackH / 2);
        int now = Math.Clamp(CurrentTick?.Invoke() ?? 0, 0, TickCount);
        float nowX = XOf(rect, now);
        painter.FillRect(new UIRect(track.X, track.Y, nowX - track.X, track.H), UITheme.Secondary.WithAlpha(alpha), UITheme.SecondaryBottom.WithAlpha(alpha), trackH / 2);
        if (Timeline != null)
        {
            foreach (TimelineMark m in Timeline.Marks)
            {
                DrawMark(painter, rect, track, m, uiScale, alpha);
            }
        }
        painter.FillRect(new UIRect(nowX - 1.5f * uiScale, rect.Y, 3 * uiScale, rect.H), UITheme.Text.WithAlpha(alpha), UITheme.Text.WithAlpha(alpha), 1);
        if (dragTick is int drag)
        {
            float dx = XOf(rect, drag);
            painter.StrokeRect(new UIRect(dx - 3 * uiScale, rect.Y, 6 * uiScale, rect.H), UITheme.Gold.WithAlpha(alpha), 2 * uiScale, 2);
        }
    }

    private float XOf(UIRect rect, int tick) => rect.X + rect.W * tick / Math.Max(1, TickCount);

    private void DrawMark(IUIPainter painter, UIRect rect, UIRect track, TimelineMark m, float s, float alpha)
    {
        UIColor c = HudColors.Of(m.CampId).WithAlpha(alpha);
        float x = XOf(rect, m.Tick);
        switch (m.Kind)
        {
            case TimelineMarkKind.AltarCaptured:
                painter.FillTriangle(x, rect.Y, x - 6 * s, track.Y - 1 * s, x + 6 * s, track.Y - 1 * s, c);
                break;
            case TimelineMarkKind.AltarLost:
                painter.FillTriangle(x, (track.Y + track.H) + 1 * s, x + 6 * s, (rect.Y + rect.H), x - 6 * s, (rect.Y + rect.H), c);
                break;
            case TimelineMarkKind.SquadLost:
                painter.FillRect(new UIRect(x - 2.5f * s, track.CenterY - 2.5f * s, 5 * s, 5 * s), c, c, 2.5f * s);
                break;
            case TimelineMarkKind.SquadRebuilt:
                painter.StrokeRect(new UIRect(x - 3 * s, track.CenterY - 3 * s, 6 * s, 6 * s), c, 1.5f * s, 0);
                break;
            case TimelineMarkKind.Result:
                painter.FillRect(new UIRect(x - 3 * s, rect.Y - 4 * s, 6 * s, rect.H + 8 * s), c, c, 2 * s);
                break;
        }
    }

    /// <summary>The marks under the pointer, a line each: "1:24 altar 2 taken, camp 3".</summary>
    public string? TooltipText
    {
        get
        {
            if (Timeline == null || root == null)
            {
                return null;
            }
            UIRect rect = root.RectOf(this);
            List<TimelineMark> marks = MarksAt(rect, root.PointerX, root.PointerY, root.UIScale);
            return marks.Count == 0
                ? ReplayRowTexts.Length(TickAt(rect, root.PointerX))
                : string.Join("\n", marks.Take(MAX_TOOLTIP_LINES).Select(Describe));
        }
    }

    /// <summary>
    /// The marks within reach of the pointer, those of the row it points at first (altars taken above the
    /// track, squads on it, altars lost below it; the result stands across all three), then the nearest.
    /// Where marks crowd, the tooltip names the ones the pointer is on rather than the first in time.
    /// </summary>
    public List<TimelineMark> MarksAt(UIRect rect, float px, float py, float uiScale)
    {
        if (Timeline == null)
        {
            return [];
        }
        UIRect track = TrackOf(rect);
        int row = py < track.Y ? 0 : py > track.Y + track.H ? 2 : 1;
        float reach = MARK_HIT_PIXELS * uiScale;
        return Timeline.Marks
            .Where(m => MathF.Abs(XOf(rect, m.Tick) - px) <= reach)
            .OrderBy(m => RowOf(m.Kind) == row || m.Kind == TimelineMarkKind.Result ? 0 : 1)
            .ThenBy(m => MathF.Abs(XOf(rect, m.Tick) - px))
            .ThenBy(m => m.Tick)
            .ToList();
    }

    private static int RowOf(TimelineMarkKind kind) => kind switch
    {
        TimelineMarkKind.AltarCaptured => 0,
        TimelineMarkKind.AltarLost => 2,
        _ => 1,
    };

    private static UIRect TrackOf(UIRect rect)
    {
        float trackH = rect.H * TRACK_SHARE;
        return new UIRect(rect.X, rect.CenterY - trackH / 2, rect.W, trackH);
    }

    public static string Describe(TimelineMark m)
    {
        string camp = string.Format(CultureInfo.InvariantCulture, Localization.Get("Camp {0}"), m.CampId + 1);
        string what = m.Kind switch
        {
            TimelineMarkKind.AltarCaptured => string.Format(CultureInfo.InvariantCulture, Localization.Get("takes altar {0}"), m.Altar + 1),
            TimelineMarkKind.AltarLost => string.Format(CultureInfo.InvariantCulture, Localization.Get("loses altar {0}"), m.Altar + 1),
            TimelineMarkKind.SquadLost => Localization.Get("loses a squad"),
            TimelineMarkKind.SquadRebuilt => Localization.Get("rebuilds a squad"),
            _ => Localization.Get("wins"),
        };
        return ReplayRowTexts.Length(m.Tick) + "  " + camp + " " + what;
    }
}
