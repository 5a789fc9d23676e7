using FourAltars.Battle.Replay;
using FourAltars.Platform.UI;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>
/// Where marks crowd on the timeline, the pointer resting on one names that one first: the altar taken
/// above the track, the squad on it, the altar lost below it, before the marks beside it in time.
/// </summary>
public sealed class ReplayTimelineBarTests
{
    // 1000 ticks over 1000 pixels: a tick a pixel, the bar from y 100 to 134, its track from about 111 to 123.
    private static readonly UIRect Rect = new(0, 100, 1000, 34);

    private static ReplayTimelineBar Bar()
    {
        var timeline = new ReplayTimeline { TickCount = 1000 };
        // Squads lost and rebuilt every tick from 490 to 510, an altar taken and lost at 500, the result at 900.
        for (int t = 490; t <= 510; t++)
        {
            timeline.Marks.Add(new TimelineMark(t, TimelineMarkKind.SquadLost, t % 4));
            timeline.Marks.Add(new TimelineMark(t, TimelineMarkKind.SquadRebuilt, (t + 1) % 4));
        }
        timeline.Marks.Add(new TimelineMark(500, TimelineMarkKind.AltarCaptured, 2, 3));
        timeline.Marks.Add(new TimelineMark(500, TimelineMarkKind.AltarLost, 1, 3));
        timeline.Marks.Add(new TimelineMark(900, TimelineMarkKind.Result, 2));
        return new ReplayTimelineBar("bar", 1000, 34) { Timeline = timeline, TickCount = 1000 };
    }

    [Theory]
    [InlineData(501, 102, TimelineMarkKind.AltarCaptured, 500)]
    [InlineData(499, 132, TimelineMarkKind.AltarLost, 500)]
    [InlineData(496, 117, TimelineMarkKind.SquadLost, 496)]
    [InlineData(902, 117, TimelineMarkKind.Result, 900)]
    public void The_mark_the_pointer_rests_on_comes_first(float x, float y, TimelineMarkKind kind, int tick)
    {
        List<TimelineMark> marks = Bar().MarksAt(Rect, x, y, 1f);
        Assert.True(marks.Count > 0, $"no mark at ({x}, {y})");
        Assert.Equal((kind, tick), (marks[0].Kind, marks[0].Tick));
        // Every mark named is within reach of the pointer, and none within reach is left out.
        Assert.All(marks, m => Assert.InRange(m.Tick, x - ReplayTimelineBar.MARK_HIT_PIXELS, x + ReplayTimelineBar.MARK_HIT_PIXELS));
        Assert.Equal(Bar().Timeline!.Marks.Count(m => MathF.Abs(m.Tick - x) <= ReplayTimelineBar.MARK_HIT_PIXELS), marks.Count);
    }

    [Fact]
    public void Away_from_every_mark_nothing_is_named()
    {
        Assert.Empty(Bar().MarksAt(Rect, 200, 117, 1f));
    }
}
