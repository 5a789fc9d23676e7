/*
 * Checks the mesh that LiveBarManager builds for the life bars above units. Bars are made by hand,
 * registered with the shared manager and turned into vertices by Update_PerFrame, so the mesh has
 * to be read after that call. The constructor resets the manager and gives it a fixed camera for
 * each case, and Dispose clears it again.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Presentation;
using FourAltars.Presentation.LiveBars;

namespace FourAltars.Tests.Presentation;

[Collection("Singletons")]
public sealed class LiveBarTests : IDisposable
{
    private readonly LiveBarManager lb = LiveBarManager.Instance;
    /// <summary>
    /// The camera sits at the bars' own height, z = -1, so for the bar at x = 0 the facing
    /// direction is exactly -y and the expected normal is a plain axis.
    /// </summary>
    private readonly BattleViewCamera cam = new() { Position = new Vector3(0f, -10f, -1f) };

    public LiveBarTests()
    {
        lb.Reset();
        lb.ApplyWarData(cam);
    }

    public void Dispose() => lb.Clear();

    private static LiveBarController Bar(float live, float x = 0f)
    {
        // A bar 2 wide and 0.2 high, based at z = -1: its local x runs from -1 to 1 and its top
        // lies at -1.2.
        var bar = new LiveBarController(2f, 0.2f);
        bar.Update(live, new WarVector3(x, 0f, -1f));
        return bar;
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.995f, false)]
    [InlineData(0.99f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0f, true)]
    public void Only_units_at_or_below_99_percent_of_their_life_show_a_bar(float live, bool shown)
    {
        lb.RegisterLBCtrl(Bar(live));
        lb.Update_PerFrame();
        // A shown bar costs 6 vertices and 12 indices, which is four triangles.
        Assert.Equal(shown ? 6 : 0, lb.lbRenderMesh!.VertexCount);
        Assert.Equal(shown ? 12 : 0, lb.lbRenderMesh.IndexCount);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.5f)]
    public void The_bar_splits_at_the_remaining_life_and_faces_the_camera(float live, float split)
    {
        // The camera looks north from the south: the bar's local x (up x toward-camera) is world -x.
        lb.RegisterLBCtrl(Bar(live));
        lb.Update_PerFrame();
        DynamicMesh m = lb.lbRenderMesh!;
        // The split lies at 1 - 2 * live: a quarter of life gives 0.5, leaving 0.5 of the 2 units
        // for the life part. Vertices 1 and 2 sit on the split and are shared by both parts.
        float[] localX = [-1f, split, split, -1f, 1f, 1f];
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(-localX[i], m.Positions[i].X, 5);
        }
        // Height runs up (negative z); the quad lies in the plane facing the camera.
        Assert.Equal(-1.2f, m.Positions[1].Z, 5);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(0f, m.Positions[i].Y, 5);
            Assert.Equal(new Vector3(0f, -1f, 0f), m.Normals[i]);
            Assert.Equal(1f, m.Tangents[i].W);
        }
        // The life part (vertices 1, 2, 4, 5) is W * L long; the lost part runs from bgUV at its far end.
        Assert.Equal(2f * live, MathF.Abs(m.Positions[5].X - m.Positions[2].X), 5);
        Assert.Equal(LiveBarManager.bgUV, m.UVs[0]);
        Assert.Equal(LiveBarManager.bgUV, m.UVs[3]);
        Assert.Equal(LiveBarManager.fgUV, m.UVs[4]);
        Assert.Equal([2, 1, 0, 3, 0, 1, 5, 4, 2, 1, 2, 4], m.Triangles.Take(12));
    }

    [Fact]
    public void Released_bars_leave_in_the_same_frame_and_full_bars_give_an_empty_mesh()
    {
        var a = Bar(0.5f, 0f);
        var b = Bar(0.5f, 10f);
        var c = Bar(0.5f, 20f);
        lb.RegisterLBCtrl(a);
        lb.RegisterLBCtrl(b);
        lb.RegisterLBCtrl(c);
        lb.Update_PerFrame();
        Assert.Equal(18, lb.lbRenderMesh!.VertexCount);
        // Indices of the second bar start at its own first vertex.
        Assert.Equal(6, lb.lbRenderMesh.Triangles.Skip(12).Take(12).Min());

        // Release alone leaves the mesh as it is; the next Update_PerFrame drops the bar and
        // closes the gap.
        b.Release();
        lb.Update_PerFrame();
        Assert.Equal(2, lb.BarCount);
        Assert.Equal(12, lb.lbRenderMesh.VertexCount);
        var xs = lb.lbRenderMesh.Positions.Take(12).Select(p => p.X).ToList();
        // The bar at x = 10 spans 9 to 11, so no vertex may remain between 5 and 15.
        Assert.DoesNotContain(xs, x => x > 5f && x < 15f);

        // Full life hides a bar without releasing it, and the rebuilt mesh and its vertex list
        // must both come out empty.
        a.Update(1f, new WarVector3(0f, 0f, -1f));
        c.Update(1f, new WarVector3(20f, 0f, -1f));
        lb.Update_PerFrame();
        Assert.Equal(0, lb.lbRenderMesh.VertexCount);
        Assert.Equal(0, lb.verticeList.Count);
    }
}
