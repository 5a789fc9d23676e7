/*
 * Bakes small hand-built models and compares the baked frames with positions worked out by hand.
 * The fixture's bone moves along x by a known curve, so a frame's mean x gives away the time it
 * was sampled at. Three tests bake at once, by BakeAnim or BakeNow; the other two bake through
 * FrameRoutineRunner, where Start has to be called before the queued task makes progress. The
 * runner and the platform log are process-wide, so tests that use them reset or restore them.
 */
using System.Numerics;
using FourAltars.Data;
using FourAltars.Platform;
using FourAltars.Presentation;

namespace FourAltars.Tests.Presentation;

/// <summary>
/// Shares a collection with the other tests of process-wide state, so xUnit does not run them in
/// parallel with these.
/// </summary>
[Collection("Singletons")]
public class UnitMeshAnimBakerTests
{
    /// <summary>A one-bone model whose bone slides from x = 0 to x = 1 over the clip, so a frame's x tells its sample time.</summary>
    private static UnitModel Slider(float length, int boxes = 1, bool withSkinned = false, string name = "M_HUMAN_FOOTMAN")
    {
        var b = new UnitModelBuilder(name);
        int root = b.Bone("root", -1, Vector3.Zero);
        int arm = b.Bone("arm", root, new Vector3(0f, 0f, 1f));
        if (withSkinned)
        {
            // Added before the rigid part so that the model lists it first; the merge test needs
            // that order to show that baking reorders the parts.
            var s = b.Skinned("skin");
            // CurrentBone binds the boxes added after it, so the first box stays with the root and
            // the second follows the sliding arm.
            s.CurrentBone = root;
            s.Box(new Vector3(0f, 0f, 0.5f), new Vector3(0.2f), Color32.Rgb(1, 2, 3));
            s.CurrentBone = arm;
            s.Box(new Vector3(0f, 0f, 1.5f), new Vector3(0.2f), Color32.Rgb(1, 2, 3));
        }
        var rigid = b.Rigid("rigid", arm);
        for (int i = 0; i < boxes; i++)
        {
            // Team colour here against plain colours on the skinned boxes lets a test tell from
            // the baked colours which part a vertex came from.
            rigid.Box(new Vector3(0f, 0f, 1f), new Vector3(0.1f), Color32.Team(200));
        }
        ClipBuilder Slide(string clipName) => b.Clip(clipName, length).Key(arm, 0f, Vector3.Zero).Key(arm, length, Vector3.Zero, Vector3.UnitX);
        return b.Build(Slide("idle"), Slide("run"), Slide("attack"));
    }

    /// <summary>
    /// Expected easing between the two keys: 0 and 1 map to themselves, 0.5 gives 0.5 and 0.8 gives
    /// 0.896.
    /// </summary>
    private static float Smooth(float k) => k * k * (3f - 2f * k);

    /// <summary>
    /// The count is length / step rounded, plus one: 0.25 / 0.1 = 2.5 rounds to 2 and gives 3
    /// frames, 0.35 / 0.1 = 3.5 rounds to 4 and gives 5.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.1f, 11)]
    [InlineData(0.05f, 0.1f, 1)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0.35f, 0.1f, 5)]
    public void FrameCountRoundsHalvesToEvenAndTimesAreClamped(float length, float step, int frames)
    {
        var baker = new UnitMeshAnimBaker(Slider(length));
        baker.Start();
        var parts = baker.GetMeshInfosList();
        var anim = baker.BakeAnim(parts, baker.idleClip, step);
        Assert.Equal(frames, anim.Frames.Count);
        Assert.Equal(step, anim.FrameInv);
        float s = 0f;
        for (int i = 0; i < frames; i++)
        {
            // With length 0.35 the fifth sample would fall at 0.4 and is held at 0.35; with 0.25
            // the last sample is 0.2, short of the clip's end.
            float t = Math.Clamp(s, 0f, length);
            // The box is centred on x = 0, so its half widths cancel in the mean and the bone's
            // offset is left.
            float x = anim.Frames[i].Vertics.Average(v => v.X);
            Assert.Equal(Smooth(t / length), x, 3);
            s += step;
        }
        // Triangles, UVs and colours come with frame 0; a later frame leaves its triangles null,
        // so readers must take them from the first.
        Assert.NotNull(anim.Frames[0].Triangles);
        Assert.NotNull(anim.Frames[0].UVs);
        Assert.NotNull(anim.Frames[0].Colors);
        if (frames > 1)
        {
            Assert.Null(anim.Frames[1].Triangles);
        }
    }

    [Fact]
    public void RigidPartsMergeBeforeSkinnedOnesAndSkinnedIndicesAreOffset()
    {
        var model = Slider(1f, 1, withSkinned: true);
        Assert.True(model.Parts[0].IsSkinned, "the fixture lists its skinned part first");
        var baker = new UnitMeshAnimBaker(model);
        var bake = baker.BakeNow();
        int rigid = model.Parts[1].Mesh.VertexCount;
        int skinned = model.Parts[0].Mesh.VertexCount;
        Assert.Equal(rigid + skinned, bake.VertexCount);
        // Rigid first: its team-coloured faces come first, then the skinned part's indices shifted past them.
        Assert.All(bake.ModelColors.Take(rigid), c => Assert.True(c.IsTeam));
        Assert.All(bake.ModelColors.Skip(rigid), c => Assert.False(c.IsTeam));
        Assert.Equal(rigid, bake.ModelTriangles.Skip(model.Parts[1].Mesh.Triangles.Length).Min());
        // The skinned box on the sliding bone follows it; the one on the root stays; heights come out negative.
        var last = bake.Anims[0]!.Frames[bake.Anims[0]!.Frames.Count - 1].Vertics;
        // The two skinned boxes have equal vertex counts and keep the order they were added in, so
        // the first half belongs to the root and the second to the arm.
        var onRoot = last.Skip(rigid).Take(skinned / 2).Average(v => v.X);
        var onArm = last.Skip(rigid + skinned / 2).Average(v => v.X);
        Assert.Equal(0f, onRoot, 3);
        Assert.Equal(1f, onArm, 3);
        Assert.Equal(-0.5f, last.Skip(rigid).Take(skinned / 2).Average(v => v.Z), 3);
        Assert.Equal(-1.5f, last.Skip(rigid + skinned / 2).Average(v => v.Z), 3);
        Assert.Equal(TroopType.M_HUMAN_FOOTMAN, bake.UType);
    }

    [Fact]
    public void TooManyVerticesIsLoggedAndStillBakes()
    {
        var log = new RecordingLog();
        var old = PlatformLog.Instance;
        // The log is a static, so it is swapped only for this bake and put back in the finally
        // block even when an assertion fails.
        PlatformLog.Instance = log;
        try
        {
            // 36 vertices a box: 1945 boxes make 70020 vertices.
            var bake = new UnitMeshAnimBaker(Slider(0.1f, 1945, name: "BIG_MODEL")).BakeNow();
            Assert.Equal(70020, bake.VertexCount);
            Assert.False(bake.IsEmpty);
            Assert.Contains("BIG_MODEL have too many V : 70020", log.Errors);
            Assert.Equal(TroopType.DEFAULT, bake.UType);
        }
        finally
        {
            PlatformLog.Instance = old;
        }
    }

    [Fact]
    public void RuntimeBakeTakesOneStepPerFrameAndFinishesOnTheSixth()
    {
        FrameRoutineRunner.Reset();
        var baker = new UnitMeshAnimBaker(Slider(1f));
        baker.StartBakeAtRuntime();
        // The second request must not queue another task, which the count of one confirms.
        baker.StartBakeAtRuntime();
        Assert.Equal(1, FrameRoutineRunner.Instance.Count);
        Assert.True(baker.isBaking);
        // Not started yet: the task waits.
        FrameRoutineRunner.Instance.Update();
        Assert.Null(baker.BakeRes);
        baker.Start();
        // One waiting update, these four and the one after the loop make the six in the test's
        // name.
        for (int frame = 0; frame < 4; frame++)
        {
            FrameRoutineRunner.Instance.Update();
            Assert.True(baker.isBaking, $"finished early, at frame {frame}");
        }
        FrameRoutineRunner.Instance.Update();
        Assert.False(baker.isBaking);
        Assert.False(baker.BakeRes!.IsEmpty);
        Assert.Equal(0, FrameRoutineRunner.Instance.Count);
    }

    [Fact]
    public void DestroyingTheBakerStopsItsTask()
    {
        FrameRoutineRunner.Reset();
        var baker = new UnitMeshAnimBaker(Slider(1f));
        baker.Start();
        baker.StartBakeAtRuntime();
        FrameRoutineRunner.Instance.Update();
        baker.OnDestroy();
        Assert.Equal(0, FrameRoutineRunner.Instance.Count);
        // The result object exists but stays empty, so a bake cut short does not pass for a
        // finished one.
        Assert.True(baker.BakeRes!.IsEmpty);
    }
}
