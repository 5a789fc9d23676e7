/*
 * Draws two step graphs, one above the other, with a vertical cursor across both. Draw divides the
 * panel and calls Plot once for each sample list, and Plot scales the list to its own highest
 * value and builds the lines from filled rectangles. Timeline and CurrentTick are supplied from
 * outside and read again on each draw. Without a timeline, or with fewer than two troop samples,
 * only the panel itself is drawn.
 */
using FourAltars.Battle.Replay;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// Two graphs of a recorded battle over its time, one line per camp in its colour: the troops each
/// camp has alive, and the altars it holds; a cursor at the tick showing. Worked out from the replay.
/// </summary>
public sealed class ReplayGraphs : UISprite
{
    public ReplayTimeline? Timeline;
    public Func<int>? CurrentTick;

    public ReplayGraphs(string name, float width, float height)
        : base(name, width, height, UITheme.Panel.WithAlpha(0.9f))
    {
        GradientBottom = UITheme.PanelBottom.WithAlpha(0.9f);
        Outline = UITheme.PanelEdge;
        CornerRadius = UITheme.Radius;
    }

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        base.Draw(painter, rect, uiScale, alpha);
        if (Timeline == null || Timeline.TroopsAlive.Count < 2)
        {
            return;
        }
        float pad = 12 * uiScale;
        float titleH = 24 * uiScale;
        // The three pads lie above, between and below the graphs. At scale 1 and height 300 each
        // half is (300 - 36) / 2 = 132, of which the title takes 24 and the plot 108; the lower
        // plot runs from 180 to 288, one pad short of the edge.
        float half = (rect.H - 3 * pad) / 2;
        var top = new UIRect(rect.X + pad, rect.Y + pad + titleH, rect.W - 2 * pad, half - titleH);
        var bottom = new UIRect(rect.X + pad, rect.Y + 2 * pad + half + titleH, rect.W - 2 * pad, half - titleH);
        painter.DrawText(Localization.Get("Troops alive"), top.X, top.Y - titleH, 18 * uiScale, UITheme.TextDim.WithAlpha(alpha));
        painter.DrawText(Localization.Get("Altars held"), bottom.X, bottom.Y - titleH, 18 * uiScale, UITheme.TextDim.WithAlpha(alpha));
        Plot(painter, top, Timeline.TroopsAlive, uiScale, alpha);
        Plot(painter, bottom, Timeline.AltarsHeld, uiScale, alpha);
        int tick = CurrentTick?.Invoke() ?? 0;
        // The cast makes this a fraction instead of an integer division, and the clamp keeps the
        // cursor inside the graphs. Without a CurrentTick it stands at the left edge.
        float x = rect.X + pad + (rect.W - 2 * pad) * Math.Clamp(tick / (float)Math.Max(1, Timeline.TickCount), 0f, 1f);
        painter.FillRect(new UIRect(x - 1 * uiScale, rect.Y + pad, 2 * uiScale, rect.H - 2 * pad), UITheme.Text.WithAlpha(alpha), UITheme.Text.WithAlpha(alpha), 0);
    }

    /// <summary>One line per camp: a short bar at each sample's value, joined up and down where it changes.</summary>
    private void Plot(IUIPainter painter, UIRect area, List<int[]> samples, float s, float alpha)
    {
        UIColor grid = UITheme.CardBottom.WithAlpha(alpha);
        painter.FillRect(area, grid, grid, 2 * s);
        // Starting at 1 keeps YOf from dividing by zero when all samples are 0.
        int max = 1;
        foreach (int[] row in samples)
        {
            foreach (int v in row)
            {
                max = Math.Max(max, v);
            }
        }
        // Each sample row must hold a value for every camp, in the order of Timeline.Camps. The
        // timeline cannot be null here because Draw returns early without one.
        int camps = Timeline!.Camps.Count;
        int n = samples.Count;
        // A list of n samples has n - 1 gaps, so the last sample falls on the right edge.
        float step = area.W / Math.Max(1, n - 1);
        float thick = 2f * s;
        for (int c = 0; c < camps; c++)
        {
            UIColor color = HudColors.Of(Timeline.Camps[c]).WithAlpha(alpha);
            float prevY = YOf(area, samples[0][c], max);
            for (int i = 1; i < n; i++)
            {
                float x0 = area.X + (i - 1) * step;
                float y = YOf(area, samples[i][c], max);
                // The bar holds the previous value until the next sample, and runs half a
                // thickness further so that it meets the vertical join without a notch.
                painter.FillRect(new UIRect(x0, prevY - thick / 2, step + thick / 2, thick), color, color, 0);
                if (y != prevY)
                {
                    float x1 = area.X + i * step;
                    painter.FillRect(new UIRect(x1 - thick / 2, MathF.Min(y, prevY) - thick / 2, thick, MathF.Abs(y - prevY) + thick), color, color, 0);
                }
                prevY = y;
            }
        }
    }

    /// <summary>
    /// Screen y grows downwards, so 0 lies on the bottom edge and max on the top one. In an area at
    /// Y 36 with height 108, 3 out of 12 gives 36 + 108 - 27 = 117.
    /// </summary>
    private static float YOf(UIRect area, int v, int max) => area.Y + area.H - area.H * v / max;
}
