/*
 * Drives the animation state machine of a single unit by moving the battle clock by hand, then
 * checks how the manager bakes and draws such units. Step advances TickManager's time, updates the
 * controller and ends clips that have run out, a job the mesh rebuild has in a battle. The drawing
 * tests instead repeat one frame order: run the bake tasks, upload the controller, then rebuild
 * the meshes. Clock, manager and task runner are singletons, so they are reset before and after
 * each test.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Presentation;

namespace FourAltars.Tests.Presentation;

[Collection("Singletons")]
public sealed class UnitMeshAnimControllerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TickManager tm = TickManager.Instance;
    /// <summary>
    /// Counts calls to the random source handed to the controller, which shows how many numbers its
    /// constructor consumes.
    /// </summary>
    private int draws;

    public UnitMeshAnimControllerTests()
    {
        tm.Reset();
        UnitMeshAnimManager.Instance.Clear();
        FrameRoutineRunner.Reset();
    }

    public void Dispose()
    {
        tm.Reset();
        UnitMeshAnimManager.Instance.Clear();
        FrameRoutineRunner.Reset();
    }

    private UnitMeshAnimController Make(bool canFly = false, int value = 700) =>
        new(TroopType.M_HUMAN_FOOTMAN, Quaternion.Identity, Vector3.Zero, canFly, 1, () => { draws++; return value; }, UnitMeshAnimManager.Instance);

    /// <summary>Advances battle time by frames, updating the controller and ending clips as the mesh rebuild would.</summary>
    private void Step(UnitMeshAnimController c, float seconds, float clipLength)
    {
        // The small tolerance keeps rounding in the summed frame times from adding an extra frame:
        // 0.05 s is three frames, not four.
        for (float t = 0f; t < seconds - 1e-5f; t += Frame)
        {
            tm.warTime += Frame;
            tm.warDeltaTime = Frame;
            c.Update(Vector3.Zero);
            // Checked after the update, so the controller reacts to an ended clip on the next
            // frame. A start time still in the future gives a negative age, and the clip is left
            // alone.
            if (tm.warTime - c.AnimStartTime >= clipLength)
            {
                c.IsPlayingAnim = false;
            }
        }
    }

    [Fact]
    public void GroundUnitsDrawSideThenPauseAndFliersDrawNothing()
    {
        var ground = Make(value: 500);
        Assert.Equal(2, draws);
        Assert.Equal(1.5f, ground.idleInterval, 5);
        Assert.Equal(FMath.Euler(90f, 0f, 0f), ground.beKnockedRot);
        // Cleared so that the next count covers the flier alone.
        draws = 0;
        var flier = Make(canFly: true);
        Assert.Equal(0, draws);
        Assert.Equal(0f, flier.idleInterval);
        Assert.Equal(Quaternion.Identity, flier.beKnockedRot);
        Assert.Equal(FSMState.UNIT_ANIMS_IDLE, flier.State);
        Assert.NotNull(ground.NorMat);
        Assert.True(ground.SelectedMat!.Highlighted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOrderDuringAnAttackWaitsForTheAttackToEnd(bool run)
    {
        var c = Make();
        var face = FMath.FacingOf(1f, 0f);
        c.Attack(face);
        Assert.Equal(UnitAnimType.ATTACK, c.AnimType);
        if (run)
        {
            c.Run(FMath.FacingOf(0f, -1f));
        }
        else
        {
            c.Stand();
        }
        Assert.Equal(FSMState.UNIT_ANIMS_ATTACK, c.State);
        // 0.5 s into a 0.8 s attack the order is still held back; the next step passes 0.8 s and
        // lets it through.
        Step(c, 0.5f, 0.8f);
        Assert.Equal(FSMState.UNIT_ANIMS_ATTACK, c.State);
        Step(c, 0.4f, 0.8f);
        Assert.Equal(run ? FSMState.UNIT_ANIMS_RUN : FSMState.UNIT_ANIMS_IDLE, c.State);
        // The attack left its facing as the standing one.
        Assert.Equal(face, c.standRot);
    }

    [Fact]
    public void AnAttackPlayingIsNotRestarted()
    {
        var c = Make();
        c.Attack(Quaternion.Identity);
        Step(c, 0.3f, 0.8f);
        float start = c.AnimStartTime;
        c.Attack(FMath.FacingOf(1f, 0f));
        // The second attack faces another way, yet the start time must match exactly: a restart
        // would move it 0.3 s on.
        Assert.Equal(start, c.AnimStartTime);
    }

    [Fact]
    public void TurnsTakeATenthOfASecond()
    {
        var c = Make();
        c.Run(FMath.FacingOf(1f, 0f));
        // Three frames, half of the turn. The five frames after it pass 0.1 s, and the exact
        // comparison then requires the turn to land on its target, not merely near it.
        Step(c, 0.05f, 0.6f);
        Assert.NotEqual(c.forwardRot, c.Rot);
        Step(c, 0.07f, 0.6f);
        Assert.Equal(c.forwardRot, c.Rot);
    }

    [Fact]
    public void AKnockedRunnerLiesDownGetsUpAndOnlyThenIdles()
    {
        var c = Make();
        c.Run(Quaternion.Identity);
        Step(c, 0.2f, 0.6f);
        // A round clock value makes the expected start easy to read: 10 plus 3 s of knock-back is
        // 13.
        tm.warTime = 10f;
        c.Beknocked();
        // The state is idle at once, but the idle clip's start lies 3 s ahead, so isBeingKnocked
        // is what tells a lying unit from a standing one.
        Assert.Equal(FSMState.UNIT_ANIMS_IDLE, c.State);
        Assert.Equal(13f, c.AnimStartTime, 4);
        Step(c, 0.61f, 1.6f);
        Assert.True(Quaternion.Dot(c.Rot, c.knockedAnimEndRot) > 0.9999f, "not lying at 0.6 s");
        // Brings the total to about 2.9 s, just before getting up; the last step goes to about 3.1
        // s, when the 0.1 s turn upright is over.
        Step(c, 2.3f, 1.6f);
        Assert.True(c.isBeingKnocked);
        Assert.True(Quaternion.Dot(c.Rot, c.knockedAnimEndRot) > 0.9999f, "got up before 3 s");
        Step(c, 0.2f, 1.6f);
        Assert.False(c.isBeingKnocked);
        // The absolute value is taken because a quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(c.Rot, c.standRot)) > 0.9999f, "not upright 0.1 s after the knock-back");
    }

    [Fact]
    public void UnitsAreDrawnFromTheFrameTheirBakeIsCollected()
    {
        var m = UnitMeshAnimManager.Instance;
        var c = Make();
        int frames = 0;
        while (true)
        {
            frames++;
            FrameRoutineRunner.Instance.Update();
            // Uploaded anew on each pass, since a mesh is rebuilt from the units handed over in
            // that frame.
            m.UploadUnitMeshAnimCtrl(false, c);
            m.Update_PerFrame();
            if (m.DrawnUnitCount() > 0)
            {
                break;
            }
            // Bounds the loop, so a bake that never arrives fails the test instead of hanging it.
            Assert.True(frames < 20, "the unit is never drawn");
        }
        Assert.InRange(frames, 3, 10);
        var bake = m.GetBakeInfosByUType(TroopType.M_HUMAN_FOOTMAN)!;
        var uma = m.unitMeshAnimList[0];
        Assert.Equal(bake.VertexCount, uma.umaMeshList[0].UMAM.VertexCount);
        Assert.Equal(0, m.bakingUnitList.Count);

        // Selected units go to the highlighted material's mesh; a frame without units clears a mesh.
        m.UploadUnitMeshAnimCtrl(true, c);
        m.Update_PerFrame();
        // The highlighted material gets an entry of its own behind the normal one, which stays in
        // the list with an emptied mesh.
        Assert.Equal(2, m.unitMeshAnimList.Count);
        Assert.Equal(0, uma.umaMeshList[0].UMAM.VertexCount);
        Assert.True(m.unitMeshAnimList[1].mat.Highlighted);
        Assert.Equal(bake.VertexCount, m.unitMeshAnimList[1].umaMeshList[0].UMAM.VertexCount);
    }

    [Fact]
    public void ATypeWithoutATemplateIsNeverDrawnNorBaked()
    {
        var m = UnitMeshAnimManager.Instance;
        var c = new UnitMeshAnimController(TroopType.DEFAULT, Quaternion.Identity, Vector3.Zero, false, 0, () => 1, m);
        for (int i = 0; i < 8; i++)
        {
            FrameRoutineRunner.Instance.Update();
            m.UploadUnitMeshAnimCtrl(false, c);
            m.Update_PerFrame();
            Assert.Equal(0, m.DrawnUnitCount());
            Assert.Equal(0, m.bakingUnitList.Count);
        }
        // The type ends with an empty bake rather than null, and it never enters the baking list
        // in these frames.
        Assert.True(m.GetBakeInfosByUType(TroopType.DEFAULT)!.IsEmpty);
    }
}
