/*
 * Bakes each unit model of the library and examines the result: array sizes, index ranges,
 * normals, team colour, motion and outline. Bake clones a type's template and runs the baker on
 * the clone. AllTypes feeds the theory that judges each type by itself, while SilhouettesDiffer
 * bakes the whole list again to compare the types with each other. The first frame of Anims[0]
 * serves as the pose in which height and size are measured.
 */
using System.Numerics;
using FourAltars.Data;
using FourAltars.Presentation;

namespace FourAltars.Tests.Presentation;

public class UnitModelBakeTests
{
    public static TheoryData<TroopType> AllTypes()
    {
        var data = new TheoryData<TroopType>();
        foreach (var t in UnitModelLibrary.ModelledTypes)
        {
            data.Add(t);
        }
        return data;
    }

    /// <summary>
    /// The library hands out the same template instance again, so a clone is baked. A type without
    /// a template, such as DEFAULT, fails here with a null reference.
    /// </summary>
    private static BakeInfos Bake(TroopType type) => new UnitMeshAnimBaker(UnitModelLibrary.GetTemplate(type)!.Clone()).BakeNow();

    [Fact]
    public void EveryTroopTypeButDefaultHasAModel()
    {
        // Adding or dropping a model means changing this number too.
        Assert.Equal(27, UnitModelLibrary.ModelledTypes.Count);
        Assert.Null(UnitModelLibrary.GetTemplate(TroopType.DEFAULT));
        Assert.NotNull(UnitModelLibrary.LoadTemplate("Prefabs/Units/M_WARBAND_DRAKE"));
        // .NET's enum parsing accepts digits even when no member has that value, so "200" is tried
        // apart from an unknown word.
        Assert.Null(UnitModelLibrary.LoadTemplate("Prefabs/Units/NOT_A_TYPE"));
        Assert.Null(UnitModelLibrary.LoadTemplate("Prefabs/Units/200"));
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void EveryTypeBakesThreeMovingClips(TroopType type)
    {
        var bake = Bake(type);
        Assert.False(bake.IsEmpty);
        Assert.Equal(type, bake.UType);
        // The yardstick for what follows: colours, UVs and each frame's positions, normals and
        // tangents are parallel arrays of this length, indexed by the triangles.
        int n = bake.VertexCount;
        // Low-poly but more than a box: a recognisable unit is a few hundred flat facets.
        Assert.InRange(n, 300, 6000);
        Assert.Equal(n, bake.ModelColors.Length);
        Assert.Equal(n, bake.ModelUVs.Length);
        Assert.Equal(0, bake.ModelTriangles.Length % 3);
        Assert.All(bake.ModelTriangles, i => Assert.InRange(i, 0, n - 1));
        Assert.Contains(bake.ModelColors, c => c.IsTeam);
        foreach (var anim in bake.Anims)
        {
            Assert.NotNull(anim);
            Assert.True(anim!.Frames.Count >= 2);
            foreach (var f in anim.Frames.buffer!.Take(anim.Frames.Count))
            {
                Assert.Equal(n, f.Vertics.Length);
                Assert.Equal(n, f.Normals.Length);
                Assert.Equal(n, f.Tangents.Length);
                Assert.All(f.Normals, v => Assert.InRange(v.Length(), 0.99f, 1.01f));
            }
            Assert.True(MaxFrameDifference(anim) > 0.05f, $"{type} clip does not move");
        }
        // On the battlefield's axes heights are negative: standing on (or hovering above) the ground, never below it.
        Assert.True(bake.Anims[0]!.Frames[0].Vertics.Max(p => p.Z) < 0.05f);
    }

    [Fact]
    public void SilhouettesDiffer()
    {
        var boxes = new List<(TroopType Type, Vector3 Size, float Lift)>();
        foreach (var t in UnitModelLibrary.ModelledTypes)
        {
            var v = Bake(t).Anims[0]!.Frames[0].Vertics;
            var min = v.Aggregate(Vector3.Min);
            var max = v.Aggregate(Vector3.Max);
            // Up is negative z, so the largest z is the lowest point: a model whose lowest vertex
            // lies at z = -0.3 has a lift of 0.3.
            boxes.Add((t, max - min, -max.Z));
        }
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var d = boxes[i].Size - boxes[j].Size;
                // Largest size difference on one axis plus the difference in lift. Sizes (1, 1, 2)
                // and (1, 1.01, 2) with lifts 0 and 0.3 give 0.01 + 0.3 = 0.31, so hovering alone
                // can tell two units apart.
                float diff = MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))) + MathF.Abs(boxes[i].Lift - boxes[j].Lift);
                Assert.True(diff > 0.02f, $"{boxes[i].Type} and {boxes[j].Type} have the same outline");
            }
        }
        var size = boxes.ToDictionary(b => b.Type, b => b.Size);
        // The big ones are big, riders are long and the fliers have wings and are off the ground.
        Assert.True(size[TroopType.M_SENTINEL_TREE_ANT].Z > 2f * size[TroopType.M_HUMAN_FOOTMAN].Z);
        Assert.True(size[TroopType.M_HUMAN_KNIGHT].Y > 1.5f * size[TroopType.M_HUMAN_FOOTMAN].Y);
        Assert.True(size[TroopType.M_HUMAN_SIEGE_ENGINE].Y > 2f);
        var fliers = new[] { TroopType.M_HUMAN_GRIFFIN, TroopType.M_SENTINEL_BATTLE_OWL, TroopType.M_UNDEAD_GARGOLYE, TroopType.M_WARBAND_DRAKE };
        // Sequences are compared in order, so the array above has to list the fliers as
        // ModelledTypes does.
        Assert.Equal(fliers, UnitModelLibrary.ModelledTypes.Where(t => UnitModelLibrary.GetTemplate(t)!.IsFlyer));
        foreach (var flier in fliers)
        {
            Assert.True(boxes.Single(b => b.Type == flier).Lift > 0.02f, $"{flier} does not hover");
            Assert.True(size[flier].X > 1.5f, $"{flier} has no wingspan");
        }
    }

    /// <summary>
    /// Farthest distance of a vertex from its own place in frame 0, not from the frame before.
    /// Needs equal vertex counts in all frames, which the caller asserts first; a single frame
    /// gives 0.
    /// </summary>
    private static float MaxFrameDifference(AnimInfos anim)
    {
        var a = anim.Frames[0].Vertics;
        float best = 0f;
        for (int f = 1; f < anim.Frames.Count; f++)
        {
            var b = anim.Frames[f].Vertics;
            for (int i = 0; i < a.Length; i++)
            {
                best = MathF.Max(best, Vector3.Distance(a[i], b[i]));
            }
        }
        return best;
    }

}
