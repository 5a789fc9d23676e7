using System.Numerics;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Presentation;

/// <summary>
/// The combined unit mesh of one material: every frame, each unit's current baked frame is rotated,
/// moved into place and appended; the result is written into as few meshes as the vertex ceiling allows.
/// </summary>
public sealed class UnitMeshAnim
{
    public const int INIT_ALLOCTED_CTRL_COUNT = 200;
    /// <summary>
    /// The lists start small and grow to the largest rebuild seen: a material of a few units must not hold storage
    /// for hundreds of thousands of vertices (a battle has dozens of materials).
    /// </summary>
    public const int INIT_ALLOCTED_LIST_SIZE = 4096;

    public readonly UnitMaterial mat;
    public MFList<UMAMesh> umaMeshList = new(4);
    public MFList<UnitMeshAnimController> animCtrlList = new(INIT_ALLOCTED_CTRL_COUNT);
    // The controllers of the last rebuild: a paused battle hands in none, yet its view still moves.
    private MFList<UnitMeshAnimController> lastCtrlList = new(INIT_ALLOCTED_CTRL_COUNT);
    public readonly MFList<Vector3> verticesList = new(INIT_ALLOCTED_LIST_SIZE);
    public readonly MFList<Vector2> uvList = new(INIT_ALLOCTED_LIST_SIZE);
    public readonly MFList<int> trianglesList = new(INIT_ALLOCTED_LIST_SIZE);
    public readonly MFList<Color32> colorList = new(INIT_ALLOCTED_LIST_SIZE);
    public readonly MFList<Vector3> normalsList = new(INIT_ALLOCTED_LIST_SIZE);
    public readonly MFList<Vector4> tangentsList = new(INIT_ALLOCTED_LIST_SIZE);

    /// <summary>With <see cref="UnitMeshAnimManager.BuildsGeometry"/> off: the units of the last rebuild inside the draw volume, in place of their geometry.</summary>
    public readonly MFList<UnitPose> Poses = new(INIT_ALLOCTED_CTRL_COUNT);

    /// <summary>Units animated in the last rebuild, in view or not (for frame reports).</summary>
    public int LastUnitCount;

    /// <summary>Units of the last rebuild whose geometry went into the meshes (inside the draw volume).</summary>
    public int LastDrawnCount;

    /// <summary>
    /// Whether tangents and texture coordinates are assembled too. A renderer whose unit material is untextured
    /// and unlit by normal maps turns them off: the meshes then carry positions, normals, colours and indices only.
    /// </summary>
    public bool WithTangentsAndUVs = true;

    public UnitMeshAnim(UnitMaterial material)
    {
        mat = material;
    }

    public void UploadAnimCtrl(UnitMeshAnimController ctrl) => animCtrlList.Add(ctrl);

    /// <summary>Rebuilds this material's meshes from the controllers handed in this frame.</summary>
    public void Update_PerFrame(UnitMeshAnimManager manager)
    {
        if (animCtrlList.size == 0)
        {
            Clear();
            return;
        }
        int k = 0;
        int animated = 0;
        int drawn = 0;
        var volume = manager.DrawVolume;
        bool geometry = manager.BuildsGeometry;
        Poses.Clear();
        BakeInfos? lastBake = null;
        TroopType lastType = default;
        for (int i = 0; i < animCtrlList.size; i++)
        {
            var ctrl = animCtrlList[i];
            // A material's units are all of one type as a rule: the last bake is kept at hand.
            var bake = lastBake != null && ctrl.UType == lastType ? lastBake : manager.GetBakeInfosByUType(ctrl.UType);
            lastBake = bake;
            lastType = ctrl.UType;
            if (bake == null || bake.IsEmpty)
            {
                continue;
            }
            // Every unit's clip runs on, seen or not: only the geometry of units out of view is left out.
            var anim = bake.Anims[(int)ctrl.AnimType]!;
            int f = FrameIndexAt(anim, ctrl.tickManager.WarTime - ctrl.AnimStartTime, out bool ended);
            if (ended)
            {
                ctrl.IsPlayingAnim = false;
            }
            animated++;
            if (volume != null && !volume.ContainsSphere(ctrl.WorldPos, bake.BoundingRadius))
            {
                continue;
            }
            if (!geometry)
            {
                Poses.Add(new UnitPose(bake, ctrl.AnimType, f, ctrl.Rot, ctrl.WorldPos, ctrl, ctrl.DrawnDetail, ctrl.FadingFrom, ctrl.FadeStart));
                drawn++;
                continue;
            }
            if ((long)verticesList.size + bake.VertexCount > WarUtils.MAX_VERT_COUNT_FOR_MESH)
            {
                FillToMesh(k);
                k++;
            }
            AppendUnit(bake, anim.Frames[f], ctrl.Rot, ctrl.WorldPos);
            drawn++;
        }
        if (verticesList.size > 0)
        {
            // The last mesh of the rebuild takes the lists' storage as it stands: nothing is copied and nothing
            // grows per frame; the lists are not written again before the next rebuild.
            FillToMesh(k, share: true);
            k++;
        }
        ClearMeshesFrom(k);
        (animCtrlList, lastCtrlList) = (lastCtrlList, animCtrlList);
        animCtrlList.Clear();
        LastUnitCount = animated;
        LastDrawnCount = drawn;
    }

    /// <summary>
    /// A display frame of a paused battle: the units of the last rebuild are culled again against the view as it
    /// is now (their clips stand still, since battle time does), so a camera moved while paused shows its units.
    /// </summary>
    public void Update_WhilePaused(UnitMeshAnimManager manager)
    {
        if (animCtrlList.size == 0)
        {
            (animCtrlList, lastCtrlList) = (lastCtrlList, animCtrlList);
        }
        Update_PerFrame(manager);
    }

    /// <summary>The frame a clip shows after <paramref name="elapsed"/> seconds; past the end, the last frame.</summary>
    public static int FrameIndexAt(AnimInfos anim, float elapsed, out bool ended)
    {
        int index = (int)MathF.Floor(MathF.Max(0f, elapsed) / anim.FrameInv);
        ended = index >= anim.Frames.Count;
        return ended ? anim.Frames.Count - 1 : index;
    }

    /// <summary>Appends one unit: its baked frame rotated by <paramref name="rot"/> and placed at <paramref name="pos"/>.</summary>
    public void AppendUnit(BakeInfos bake, FrameInfos frame, Quaternion rot, Vector3 pos)
    {
        int n = frame.Vertics.Length;
        int vbase = verticesList.size;
        verticesList.Allocate(vbase + n);
        normalsList.Allocate(vbase + n);
        var r = Matrix4x4.CreateFromQuaternion(rot);
        r.Translation = pos;
        var vs = verticesList.buffer.AsSpan(vbase, n);
        var ns = normalsList.buffer.AsSpan(vbase, n);
        var fv = frame.Vertics.AsSpan(0, n);
        var fn = frame.Normals.AsSpan(0, n);
        for (int i = 0; i < fv.Length; i++)
        {
            vs[i] = Vector3.Transform(fv[i], r);
            ns[i] = Vector3.TransformNormal(fn[i], r);
        }
        verticesList.size = vbase + n;
        normalsList.size = vbase + n;
        if (WithTangentsAndUVs)
        {
            tangentsList.Allocate(vbase + n);
            var ts = tangentsList.buffer.AsSpan(vbase, n);
            var ft = frame.Tangents.AsSpan(0, n);
            for (int i = 0; i < ts.Length; i++)
            {
                var t = ft[i];
                var d = Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), r);
                ts[i] = new Vector4(d, t.W);
            }
            tangentsList.size = vbase + n;
            uvList.Add(bake.ModelUVs);
        }
        colorList.Add(bake.ModelColors);
        var tris = bake.ModelTriangles;
        int tbase = trianglesList.size;
        trianglesList.Allocate(tbase + tris.Length);
        var tb = trianglesList.buffer!;
        for (int i = 0; i < tris.Length; i++)
        {
            tb[tbase + i] = tris[i] + vbase;
        }
        trianglesList.size = tbase + tris.Length;
    }

    /// <summary>Writes the assembled geometry into mesh <paramref name="meshIndex"/> (created when missing) and empties the lists.</summary>
    public void FillToMesh(int meshIndex) => FillToMesh(meshIndex, share: false);

    private void FillToMesh(int meshIndex, bool share)
    {
        while (umaMeshList.size <= meshIndex)
        {
            umaMeshList.Add(new UMAMesh());
        }
        var mesh = umaMeshList[meshIndex].UMAM;
        if (share)
        {
            mesh.Share(verticesList, colorList, uvList, normalsList, tangentsList, trianglesList);
        }
        else
        {
            mesh.Set(verticesList, colorList, uvList, normalsList, tangentsList, trianglesList);
        }
        verticesList.Clear();
        colorList.Clear();
        uvList.Clear();
        normalsList.Clear();
        tangentsList.Clear();
        trianglesList.Clear();
    }

    /// <summary>Clears the meshes from <paramref name="first"/> on.</summary>
    public void ClearMeshesFrom(int first)
    {
        for (int i = first; i < umaMeshList.size; i++)
        {
            umaMeshList[i].UMAM.Clear();
        }
    }

    public void Clear()
    {
        animCtrlList.Clear();
        lastCtrlList.Clear();
        Poses.Clear();
        ClearMeshesFrom(0);
        LastUnitCount = 0;
        LastDrawnCount = 0;
    }

    public void Reset()
    {
        animCtrlList = new MFList<UnitMeshAnimController>(INIT_ALLOCTED_CTRL_COUNT);
        lastCtrlList = new MFList<UnitMeshAnimController>(INIT_ALLOCTED_CTRL_COUNT);
        umaMeshList = new MFList<UMAMesh>(4);
    }

    public void Realease()
    {
        animCtrlList.Release();
        for (int i = 0; i < umaMeshList.size; i++)
        {
            umaMeshList[i].UMAM.Clear();
            umaMeshList[i].objRefs = false;
        }
        umaMeshList.Release();
    }
}
