/*
 * Checks how baked frames become one combined mesh, using a footman baked once for all tests here.
 * AppendUnit writes turned and moved vertices with shifted indices into growing lists, and
 * FillToMesh hands those lists to a numbered mesh and empties them. The remaining tests cover
 * choosing a frame from elapsed time and turning a material path into a team colour.
 */
using System.Numerics;
using FourAltars.Data;
using FourAltars.Presentation;

namespace FourAltars.Tests.Presentation;

public class UnitMeshAnimTests
{
    /// <summary>
    /// Baked from a clone, so the baker does not work on the library's own template. The tests only
    /// read it.
    /// </summary>
    private static readonly BakeInfos Footman = new UnitMeshAnimBaker(UnitModelLibrary.GetTemplate(TroopType.M_HUMAN_FOOTMAN)!.Clone()).BakeNow();

    [Fact]
    public void UnitsAreTurnedMovedAndIndexedIntoOneMesh()
    {
        var uma = new UnitMeshAnim(UnitMaterial.Load("Materials/Units/FOOTMAN_1")!);
        var frame = Footman.Anims[0]!.Frames[0];
        int n = frame.Vertics.Length;
        var quarter = FMath.FacingOf(-1f, 0f);
        uma.AppendUnit(Footman, frame, Quaternion.Identity, new Vector3(5f, 0f, 0f));
        uma.AppendUnit(Footman, frame, quarter, new Vector3(0f, 7f, 0f));
        Assert.Equal(2 * n, uma.verticesList.size);
        Assert.Equal(2 * Footman.ModelTriangles.Length, uma.trianglesList.size);
        // The second unit's smallest index must be n, the first unit's vertex count; otherwise its
        // triangles would join the first unit's vertices.
        Assert.Equal(n, uma.trianglesList.buffer!.Skip(Footman.ModelTriangles.Length).Take(Footman.ModelTriangles.Length).Min());
        // Steps by 37 to sample the vertices instead of comparing them all.
        for (int i = 0; i < n; i += 37)
        {
            Assert.Equal(frame.Vertics[i] + new Vector3(5f, 0f, 0f), uma.verticesList[i]);
            // Facing left is a quarter turn: forward (+y) becomes -x.
            var p = frame.Vertics[i];
            var q = uma.verticesList[n + i];
            Assert.Equal(-p.Y, q.X, 0.0001f);
            Assert.Equal(p.X + 7f, q.Y, 0.0001f);
            Assert.Equal(p.Z, q.Z, 0.0001f);
            // W holds the tangent's handedness, which a rotation must not change.
            Assert.Equal(frame.Tangents[i].W, uma.tangentsList[n + i].W);
        }
        // Filling slot 1 also creates slot 0, left empty. The lists drop to size zero but keep
        // their buffers for the next frame.
        uma.FillToMesh(1);
        Assert.Equal(2, uma.umaMeshList.size);
        Assert.Equal(0, uma.umaMeshList[0].UMAM.VertexCount);
        Assert.Equal(2 * n, uma.umaMeshList[1].UMAM.VertexCount);
        Assert.Equal(0, uma.verticesList.size);
        Assert.True(uma.verticesList.buffer!.Length >= UnitMeshAnim.INIT_ALLOCTED_LIST_SIZE);
        uma.ClearMeshesFrom(0);
        Assert.Equal(0, uma.umaMeshList[1].UMAM.VertexCount);
    }

    /// <summary>
    /// Frames are 0.1 s apart and the index rounds down, so 0.55 s gives 5. Negative time, as for a
    /// clip that starts later, holds frame 0; -1 stands for the last frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, false)]
    [InlineData(-3f, 0, false)]
    [InlineData(0.099f, 0, false)]
    [InlineData(0.1f, 1, false)]
    [InlineData(0.55f, 5, false)]
    [InlineData(100f, -1, true)]
    public void FrameIndexFollowsTheClipAndHoldsTheLastFrame(float elapsed, int expected, bool ended)
    {
        var anim = Footman.Anims[(int)UnitAnimType.RUN]!;
        int f = UnitMeshAnim.FrameIndexAt(anim, elapsed, out bool isEnded);
        Assert.Equal(expected < 0 ? anim.Frames.Count - 1 : expected, f);
        Assert.Equal(ended, isEnded);
    }

    /// <summary>
    /// The number after the underscore picks the player colour, though 7 resolves to colour 1; S
    /// gives the highlighted material with colour 0.
    /// </summary>
    [Theory]
    [InlineData("Materials/Units/FOOTMAN_0", 0, false)]
    [InlineData("Materials/Units/FOOTMAN_2", 2, false)]
    [InlineData("Materials/Units/FOOTMAN_7", 1, false)]
    [InlineData("Materials/Units/FOOTMAN_100", 100, false)]
    [InlineData("Materials/Units/FOOTMAN_S", 0, true)]
    public void MaterialKeysResolveToPlayerColours(string path, int colourOf, bool highlighted)
    {
        var m = UnitMaterial.Load(path)!;
        Assert.Equal(ColorManager.GetPlayerMainColorById(colourOf), m.TeamColor);
        Assert.Equal(highlighted, m.Highlighted);
    }

    [Theory]
    [InlineData("Materials/Units/FOOTMAN")]
    [InlineData("Materials/Units/FOOTMAN_")]
    [InlineData("Materials/Units/FOOTMAN_x1")]
    [InlineData("Materials/Other/FOOTMAN_1")]
    public void UnknownMaterialKeysHaveNoMaterial(string path) => Assert.Null(UnitMaterial.Load(path));
}
