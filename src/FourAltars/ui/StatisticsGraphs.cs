using System.Globalization;
using FourAltars.Battle.Replay;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// Two graphs of a battle over its time, one line per camp in its colour: the troops each camp has
/// alive, and the altars it holds, each with its highest value at the top. A cursor marks the tick
/// showing when there is one (a replay being watched). Drawn from the battle's statistics only.
/// </summary>
public sealed class StatisticsGraphs : UISprite
{
    public BattleStatistics? Statistics;
    /// <summary>The tick at the right end (the replay's length; none: the last tick read).</summary>
    public int TickCount;
    /// <summary>The tick the cursor stands at; none: no cursor.</summary>
    public Func<int>? CurrentTick;
    /// <summary>The two graphs beside each other rather than one above the other.</summary>
    public bool SideBySide;

    public StatisticsGraphs(string name, float width, float height)
        : base(name, width, height, UITheme.Panel.WithAlpha(0.9f))
    {
        GradientBottom = UITheme.PanelBottom.WithAlpha(0.9f);
        Outline = UITheme.PanelEdge;
        CornerRadius = UITheme.Radius;
    }

    /// <summary>The tick at the right end of the graphs.</summary>
    public int Span => Math.Max(1, TickCount > 0 ? TickCount : Statistics?.LastTick ?? 1);

    /// <summary>The screen x of a tick in a plot area.</summary>
    public float XOf(UIRect area, int tick) => area.X + area.W * Math.Clamp(tick / (float)Span, 0f, 1f);

    /// <summary>The two plot areas inside the panel's rectangle: troops alive first (above or left), altars held second.</summary>
    public (UIRect Top, UIRect Bottom) Areas(UIRect rect, float uiScale)
    {
        float pad = 12 * uiScale;
        float titleH = 24 * uiScale;
        if (SideBySide)
        {
            float w = (rect.W - 3 * pad) / 2;
            float h = rect.H - 2 * pad - titleH;
            return (new UIRect(rect.X + pad, rect.Y + pad + titleH, w, h), new UIRect(rect.X + 2 * pad + w, rect.Y + pad + titleH, w, h));
        }
        float half = (rect.H - 3 * pad) / 2;
        var top = new UIRect(rect.X + pad, rect.Y + pad + titleH, rect.W - 2 * pad, half - titleH);
        var bottom = new UIRect(rect.X + pad, rect.Y + 2 * pad + half + titleH, rect.W - 2 * pad, half - titleH);
        return (top, bottom);
    }

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        base.Draw(painter, rect, uiScale, alpha);
        if (Statistics == null || Statistics.Samples.Count == 0)
        {
            return;
        }
        (UIRect top, UIRect bottom) = Areas(rect, uiScale);
        float titleH = 24 * uiScale;
        UIColor dim = UITheme.TextDim.WithAlpha(alpha);
        painter.DrawText(Localization.Get("Troops alive"), top.X, top.Y - titleH, 18 * uiScale, dim);
        painter.DrawText(Localization.Get("Altars held"), bottom.X, bottom.Y - titleH, 18 * uiScale, dim);
        Plot(painter, top, s => s.TroopsAlive, uiScale, alpha);
        Plot(painter, bottom, s => s.AltarsHeld, uiScale, alpha);
        if (CurrentTick != null)
        {
            UIColor cursor = UITheme.Text.WithAlpha(alpha);
            foreach (UIRect area in new[] { top, bottom })
            {
                float x = XOf(area, CurrentTick());
                painter.FillRect(new UIRect(x - 1 * uiScale, area.Y - 4 * uiScale, 2 * uiScale, area.H + 8 * uiScale), cursor, cursor, 0);
            }
        }
    }

    /// <summary>One line per camp: a short bar at each sample's value, joined up and down where it changes.</summary>
    private void Plot(IUIPainter painter, UIRect area, Func<CampStatistics, int> value, float s, float alpha)
    {
        BattleStatistics stats = Statistics!;
        UIColor grid = UITheme.CardBottom.WithAlpha(alpha);
        painter.FillRect(area, grid, grid, 2 * s);
        int max = 1;
        foreach (CampStatistics[] row in stats.Samples)
        {
            foreach (CampStatistics v in row)
            {
                max = Math.Max(max, value(v));
            }
        }
        foreach (CampStatistics v in stats.Current)
        {
            max = Math.Max(max, value(v));
        }
        string top = max.ToString(CultureInfo.InvariantCulture);
        float size = 14 * s;
        (float w, _) = painter.MeasureText(top, size);
        // The scale stands in the title's row, right-aligned, where no line runs through it.
        painter.DrawText(top, area.X + area.W - w - 4 * s, area.Y - 20 * s, size, UITheme.TextDim.WithAlpha(alpha));
        float thick = 2f * s;
        int n = stats.Samples.Count;
        for (int c = 0; c < stats.Camps.Count; c++)
        {
            UIColor color = HudColors.Of(stats.Camps[c]).WithAlpha(alpha);
            float prevX = XOf(area, stats.SampleTicks[0]);
            float prevY = YOf(area, value(stats.Samples[0][c]), max);
            for (int i = 1; i <= n; i++)
            {
                // The last point is where the battle stands, between two samples or on the last one.
                int tick = i < n ? stats.SampleTicks[i] : stats.LastTick;
                int v = i < n ? value(stats.Samples[i][c]) : value(stats.Current[c]);
                float x = XOf(area, tick);
                float y = YOf(area, v, max);
                painter.FillRect(new UIRect(prevX, prevY - thick / 2, Math.Max(0, x - prevX) + thick / 2, thick), color, color, 0);
                if (y != prevY)
                {
                    painter.FillRect(new UIRect(x - thick / 2, MathF.Min(y, prevY) - thick / 2, thick, MathF.Abs(y - prevY) + thick), color, color, 0);
                }
                prevX = x;
                prevY = y;
            }
        }
    }

    private static float YOf(UIRect area, int v, int max) => area.Y + area.H - area.H * v / max;
}
