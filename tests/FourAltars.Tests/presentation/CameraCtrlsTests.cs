/*
 * Exercises the battle camera through its controller: dragging, keyed panning, zooming, bookmarks,
 * shaking, the opening and closing moves, and the match between screen rays and projection. A test
 * builds a fresh camera for itself, so no view passes from one test to the next. Input goes in
 * through Ctrls, and the result is read from View or found by casting a screen point onto the
 * ground and comparing the hit. Moves that take time are stepped by hand with Update_PerFrame, so
 * the number and length of those frames decide which phase a check sees.
 */
using System.Numerics;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;

namespace FourAltars.Tests.Presentation;

public class CameraCtrlsTests
{
    private static WarCamera Camera()
    {
        // The screen points used below, such as the middle at (639.5, 359.5), hold only for this
        // 1280 by 720 view.
        var cam = WarCamera.Create(1280, 720);
        cam.FitToMap(60, 80);
        return cam;
    }

    [Theory]
    [InlineData(-100000f, 0f)]
    [InlineData(100000f, 0f)]
    [InlineData(0f, -100000f)]
    [InlineData(0f, 100000f)]
    public void DraggingStopsAtThePanLimitsAndNeverChangesDepth(float dx, float dy)
    {
        var c = Camera();
        float depth = c.View.LocalPosition.Z;
        c.Ctrls.Move(new Vector2(dx, dy));
        var p = c.View.LocalPosition;
        // Compared without a tolerance: a drag has to leave Z untouched, not merely close to what
        // it was.
        Assert.Equal(depth, p.Z);
        Assert.InRange(p.X, c.Ctrls.MinMovePos.X, c.Ctrls.MaxMovePos.X);
        Assert.InRange(p.Y, c.Ctrls.MinMovePos.Y, c.Ctrls.MaxMovePos.Y);
        // The range checks alone would also pass if Move did nothing. A drag of 100000 pixels must
        // run into a limit, so at least one coordinate has to equal one exactly.
        Assert.True(p.X == c.Ctrls.MinMovePos.X || p.X == c.Ctrls.MaxMovePos.X || p.Y == c.Ctrls.MinMovePos.Y || p.Y == c.Ctrls.MaxMovePos.Y);
    }

    [Fact]
    public void TheFieldFollowsThePointer()
    {
        var c = Camera();
        var before = c.View.LocalPosition;
        // Dragging right and down moves the view west and north, so what was under the pointer stays under it.
        c.Ctrls.Move(new Vector2(40f, 30f));
        Assert.True(c.View.LocalPosition.X < before.X);
        // Screen Y grows downward while world Y grows to the north, so a positive dy has to raise
        // the camera's Y.
        Assert.True(c.View.LocalPosition.Y > before.Y);
    }

    [Theory]
    [InlineData(200f, 300f, 35f, -20f)]
    [InlineData(900f, 150f, -60f, 45f)]
    [InlineData(640f, 600f, 12f, 12f)]
    public void ADragKeepsTheGroundUnderThePointer(float x, float y, float dx, float dy)
    {
        var c = Camera();
        var from = new Vector2(x, y);
        Assert.True(c.Ctrls.RaycastBackground(from, out var grabbed));
        // The second argument is where the pointer ends up. In the first row the drag goes from
        // (200, 300) to (235, 280), and the ray through the new point must meet the ground that
        // the old one met.
        c.Ctrls.Move(new Vector2(dx, dy), from + new Vector2(dx, dy));
        Assert.True(c.Ctrls.RaycastBackground(from + new Vector2(dx, dy), out var under));
        Assert.True(Vector3.Distance(grabbed, under) < 0.01f, $"the ground moved {Vector3.Distance(grabbed, under)} away from the pointer");
    }

    [Theory]
    [InlineData(24f)]
    [InlineData(40f)]
    [InlineData(60f)]
    public void AHeldPanKeyCrossesHalfTheVisibleGroundASecondAtAnyZoom(float fov)
    {
        var c = Camera();
        c.View.FieldOfView = fov;
        // Measured after the field of view is set and before any panning, because the expected
        // distance is a share of what this zoom shows.
        float seen = c.Ctrls.VisibleGround().X;
        float x0 = c.View.LocalPosition.X;
        for (int i = 0; i < 30; i++)
        {
            c.Ctrls.Pan(1f, 0f, 1f / 60f);
        }
        // Thirty frames of 1/60 are half a second. At half the visible width a second that is a
        // quarter of the width, with one percent of the width allowed for error.
        Assert.Equal(0.25f * seen, c.View.LocalPosition.X - x0, 0.01f * seen);
    }

    [Theory]
    [InlineData(144, 144)]
    [InlineData(96, 160)]
    [InlineData(72, 72)]
    public void ZoomingAllTheWayOutShowsTheWholeMapAndZoomingInComesBackDown(int rows, int cols)
    {
        var c = WarCamera.Create(1280, 720);
        c.FitToMap(rows, cols);
        float baseHeight = c.Ctrls.Height;
        // A hundred small steps add up to -10, while one step of size 1 already reaches a limit
        // from the angles tried in AFullZoomEndsAtALimit. The surplus steps show that the view
        // stays put once it is fully out.
        for (int i = 0; i < 100; i++)
        {
            c.Ctrls.Zoom(-0.1f);
        }
        // The map is centred on the world origin, so its corners lie half its size away: 96 rows
        // by 160 columns gives x of 80 and y of 48 on either side.
        foreach (var (x, y) in new[] { (-cols / 2f, -rows / 2f), (cols / 2f, -rows / 2f), (-cols / 2f, rows / 2f), (cols / 2f, rows / 2f) })
        {
            Assert.True(c.View.WorldToScreen(new Vector3(x, y, 0f), out var s), $"corner ({x}, {y}) is behind the camera");
            Assert.InRange(s.X, 0f, 1280f);
            Assert.InRange(s.Y, 0f, 720f);
        }
        // The camera still looks at the map's middle, and zooming in goes back the way it came.
        Assert.True(c.Ctrls.RaycastBackground(new Vector2(639.5f, 359.5f), out var centre));
        // The allowance grows with the map, half a percent of each side: 0.72 units on a map of
        // 144 by 144.
        Assert.True(MathF.Abs(centre.X) < 0.005f * cols && MathF.Abs(centre.Y) < 0.005f * rows, $"looking at {centre}");
        for (int i = 0; i < 100; i++)
        {
            c.Ctrls.Zoom(0.1f);
        }
        // Height has to return along with the field of view. If zooming in restored the angle
        // alone, the camera would stay too high after a full zoom out.
        Assert.Equal(baseHeight, c.Ctrls.Height, 0.001f);
        Assert.Equal(c.Ctrls.MinFOV, c.View.FieldOfView);
    }

    [Fact]
    public void ABookmarkBringsBackTheStoredViewAndAnEmptyOneLeavesTheViewAlone()
    {
        var c = Camera();
        var marks = new CameraBookmarks();
        c.Ctrls.Pan(1f, 1f, 1.5f);
        c.Ctrls.Zoom(0.3f);
        marks.Store(2, c.View);
        var stored = (c.View.LocalPosition, c.View.FieldOfView);
        // Panning back for twice as long and zooming out leaves the view clearly different from
        // the stored one, so a Recall that did nothing would be noticed.
        c.Ctrls.Pan(-1f, -1f, 3f);
        c.Ctrls.Zoom(-1f);
        var moved = (c.View.LocalPosition, c.View.FieldOfView);
        // Nothing was stored in slot 3, so Recall reports false and must not touch position or
        // zoom.
        Assert.False(marks.Recall(3, c.Ctrls));
        Assert.Equal(moved, (c.View.LocalPosition, c.View.FieldOfView));
        Assert.True(marks.Recall(2, c.Ctrls));
        Assert.Equal(stored, (c.View.LocalPosition, c.View.FieldOfView));
    }

    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(55f, 1f)]
    [InlineData(30f, -1f)]
    [InlineData(24f, -1f)]
    public void AFullZoomEndsAtALimit(float fov, float offset)
    {
        var c = Camera();
        c.View.FieldOfView = fov;
        c.Ctrls.Zoom(offset);
        // A positive offset zooms in and ends on the smallest angle; a negative one zooms out and
        // ends on the largest.
        Assert.Equal(offset > 0 ? c.Ctrls.MinFOV : c.Ctrls.MaxFOV, c.View.FieldOfView);
    }

    [Fact]
    public void AShakeIsIgnoredDuringTheOpeningMoveAndEndsOnTheRotationItStartedFrom()
    {
        var c = Camera();
        var rest = c.View.LocalRotation;
        c.Ctrls.PlayGameStartAnim();
        c.Ctrls.Shake();
        Assert.False(c.Ctrls.isShaking);
        // 200 frames at 1/60 are about 3.3 seconds, enough for the opening move to finish.
        for (int i = 0; i < 200; i++)
        {
            c.Ctrls.Update_PerFrame(1f / 60f);
        }
        Assert.False(c.Ctrls.isPlayingGSAnim);
        // Exact equality here means the move must land on the defaults themselves, with no
        // remainder from its easing steps.
        Assert.Equal(c.Ctrls.DefaultFOV, c.View.FieldOfView);
        Assert.Equal(c.Ctrls.DefaultMovePos, c.View.LocalPosition);
        c.Ctrls.Shake();
        var seen = new List<Quaternion>();
        for (int i = 0; i < 7; i++)
        {
            c.Ctrls.Update_PerFrame(1f / 60f);
            seen.Add(c.View.LocalRotation);
        }
        // The first frame must already be turned away from rest, or a shake that never moved the
        // camera would pass the checks below. Seven frames, about 0.12 seconds, then see it
        // finished.
        Assert.NotEqual(rest, seen[0]);
        Assert.False(c.Ctrls.isShaking);
        Assert.Equal(rest, c.View.LocalRotation);
    }

    [Fact]
    public void TheOpeningMoveStartsFullyZoomedOut()
    {
        var c = Camera();
        c.Ctrls.PlayGameStartAnim();
        c.Ctrls.Update_PerFrame(1f / 60f);
        Assert.Equal(c.Ctrls.MaxFOV, c.View.FieldOfView, 3);
    }

    [Fact]
    public void ResetDuringTheClosingMoveDoesNothing()
    {
        var c = Camera();
        // Moves the view off its default first, so a reset that did take effect would show in the
        // position.
        c.Ctrls.Move(new Vector2(200f, 0f));
        c.Ctrls.PlayGameOverAnim();
        c.Ctrls.Update_PerFrame(0.5f);
        var p = c.View.LocalPosition;
        float fov = c.View.FieldOfView;
        c.Ctrls.ResetToDefault();
        Assert.Equal(p, c.View.LocalPosition);
        Assert.Equal(fov, c.View.FieldOfView);
    }

    [Fact]
    public void FocusOnCentresThePointAndDoesNothingWhenTheCentreMissesTheGround()
    {
        var c = Camera();
        c.Ctrls.FocusOn(new Vector3(5f, 8f, 0f));
        Assert.True(c.Ctrls.RaycastBackground(new Vector2(639.5f, 359.5f), out var hit));
        Assert.Equal(5f, hit.X, 2);
        Assert.Equal(8f, hit.Y, 2);

        // Beside a panel on the left: the point comes under a screen point right of the middle.
        c.Ctrls.FocusOn(new FourAltars.Battle.WarVector3(5f, 8f, 0f), 858f, 359.5f);
        Assert.True(c.Ctrls.RaycastBackground(new Vector2(858f, 359.5f), out hit));
        Assert.Equal(5f, hit.X, 2);
        Assert.Equal(8f, hit.Y, 2);
        Assert.True(c.Ctrls.RaycastBackground(new Vector2(639.5f, 359.5f), out var centre));
        // Bringing the point under x = 858 shifts the whole view west, so the ground in the middle
        // must lie more than one unit west of the focused point.
        Assert.True(centre.X < 5f - 1f, $"the middle of the view looks at {centre}");

        // Looking level at the horizon, the screen centre never meets the ground.
        c.View.LocalRotation = FMath.AxisAngle(Vector3.UnitX, -90f);
        var before = c.View.LocalPosition;
        c.Ctrls.FocusOn(new Vector3(-20f, -20f, 0f));
        Assert.Equal(before, c.View.LocalPosition);
    }

    [Fact]
    public void ScreenRaysAndProjectionAgree()
    {
        var c = Camera();
        foreach (var (x, y) in new[] { (0f, 0f), (1279f, 719f), (640f, 200f), (100f, 600f) })
        {
            // The plane lies off the ground at z = -0.6, so the round trip from pixel to world and
            // back is not tied to z = 0. One decimal asks for agreement within about a twentieth
            // of a pixel.
            Assert.True(c.View.RaycastPlane(x, y, -0.6f, out var p));
            Assert.True(c.View.WorldToScreen(p, out var s));
            Assert.Equal(x, s.X, 1);
            Assert.Equal(y, s.Y, 1);
        }
        // North is up the screen, east is right.
        Assert.True(c.View.WorldToScreen(new Vector3(0f, 10f, 0f), out var north));
        Assert.True(c.View.WorldToScreen(new Vector3(0f, -10f, 0f), out var south));
        Assert.True(c.View.WorldToScreen(new Vector3(10f, 0f, 0f), out var east));
        Assert.True(north.Y < south.Y);
        Assert.True(east.X > north.X);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, -15f)]
    [InlineData(-30f, 25f)]
    public void BattleSoundsAreHeardFromTheGroundInTheMiddleOfTheView(float x, float y)
    {
        var c = Camera();
        c.Ctrls.FocusOn(new Vector3(x, y, 0f));
        c.Ctrls.Update_PerFrame(10f);
        Vector3 heard = c.HearingPoint();
        Assert.Equal(0f, heard.Z, 3);
        Assert.True(c.View.WorldToScreen(heard, out var screen));
        // The middle of the screen again, with one pixel of play on either side: 638 to 640 across
        // and 358 to 360 down.
        Assert.InRange(screen.X, 639f - 1f, 639f + 1f);
        Assert.InRange(screen.Y, 359f - 1f, 359f + 1f);
        // The screen checks alone would pass wherever the camera looked. This ties the heard point
        // to the ground that was focused, within one unit.
        Assert.True(Vector2.Distance(new Vector2(x, y), new Vector2(heard.X, heard.Y)) < 1f,
            $"focused on ({x}, {y}), heard from {heard}");
    }
}
