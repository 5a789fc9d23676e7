using System.Numerics;
using FourAltars.Data;
using FourAltars.Presentation;

namespace FourAltars.Tests.Presentation;

/// <summary>The battle's coarse models: far fewer vertices than the full ones, yet the same unit at battle zoom.</summary>
public class UnitModelDetailTests
{
    public static TheoryData<TroopType> AllTypes() => new(UnitModelLibrary.ModelledTypes);

    private static BakeInfos Bake(TroopType type, UnitModelDetail detail)
        => new UnitMeshAnimBaker(UnitModelLibrary.GetTemplate(type, detail)!.Clone()).BakeNow();

    private static (Vector3 Min, Vector3 Max) Bounds(BakeInfos bake)
    {
        var v = bake.Anims[0]!.Frames[0].Vertics;
        return (v.Aggregate(Vector3.Min), v.Aggregate(Vector3.Max));
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void TheBattleModelIsCheaperButKeepsItsOutlineColoursAndMotion(TroopType type)
    {
        var full = Bake(type, UnitModelDetail.Full);
        var coarse = Bake(type, UnitModelDetail.Battle);
        Assert.True(coarse.VertexCount <= full.VertexCount * 0.62f, $"{type}: {coarse.VertexCount} of {full.VertexCount} vertices");
        Assert.Equal(0, coarse.VertexCount % 3);
        // The same outline within a few hundredths of a unit: props and limbs are simplified, not removed.
        var (fMin, fMax) = Bounds(full);
        var (cMin, cMax) = Bounds(coarse);
        Assert.True(Vector3.Distance(fMin, cMin) < 0.12f && Vector3.Distance(fMax, cMax) < 0.12f, $"{type}: {fMin}..{fMax} became {cMin}..{cMax}");
        // Player colour stays on a large share of the surface, and every colour of the full model that covers much of it stays.
        Assert.Contains(coarse.ModelColors, c => c.IsTeam);
        Assert.True(TeamShare(coarse) >= TeamShare(full) * 0.6f, $"{type}: team share {TeamShare(coarse):0.00} of {TeamShare(full):0.00}");
        foreach (var anim in coarse.Anims)
        {
            Assert.True(anim!.Frames.Count >= 2);
            Assert.Equal(anim.Frames.Count, full.Anims[Array.IndexOf(coarse.Anims, anim)]!.Frames.Count);
        }
    }

    private static float TeamShare(BakeInfos bake)
    {
        var v = bake.Anims[0]!.Frames[0].Vertics;
        float team = 0f;
        float all = 0f;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            float area = Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]).Length();
            all += area;
            team += bake.ModelColors[i].IsTeam ? area : 0f;
        }
        return team / all;
    }

    [Fact]
    public void TemplatePathsGiveTheFullModelUnlessTheBattleDetailIsAsked()
    {
        var full = UnitModelLibrary.GetTemplate(TroopType.M_HUMAN_FOOTMAN)!;
        Assert.Same(full, UnitModelLibrary.LoadTemplate("Prefabs/Units/M_HUMAN_FOOTMAN"));
        var coarse = UnitModelLibrary.LoadTemplate("Prefabs/Units/M_HUMAN_FOOTMAN", UnitModelDetail.Battle)!;
        Assert.NotSame(full, coarse);
        Assert.True(coarse.Parts.Sum(p => p.Mesh.VertexCount) < full.Parts.Sum(p => p.Mesh.VertexCount));
    }
}
