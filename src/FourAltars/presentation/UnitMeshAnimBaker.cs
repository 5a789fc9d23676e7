/*
 * Turns one posable unit model into a BakeInfos: each clip is sampled at even steps, and at each
 * step the active parts are merged into one mesh whose arrays become a frame. StartBakeAtRuntime
 * hands the StartBake iterator to the frame runner, where it waits until Start has been called;
 * BakeNow calls Start itself and drains the same iterator in one go. BakeFrame poses the model,
 * merges it with CombineToSingleMesh and mirrors it with ToBattleAxes. The steps share the model's
 * one animator and pose, so they must run one after another.
 */
using System.Collections;
using System.Numerics;
using FourAltars.Data;
using FourAltars.Platform;

namespace FourAltars.Presentation;

/// <summary>
/// Bakes a troop type's model into vertex animation: each clip is posed at fixed steps and the whole
/// merged model recorded as positions, normals and tangents. One clip per frame, on a hidden copy.
/// </summary>
public sealed class UnitMeshAnimBaker
{
    /// <summary>
    /// Checked while parts are merged; passing it logs an error and the merge still goes on.
    /// </summary>
    public const int MAX_VERTS_PER_MODEL = 65535;

    public AnimClip idleClip;
    public AnimClip runClip;
    public AnimClip attackClip;
    /// <summary>
    /// Time between two recorded idle frames, in the unit of the clip's Length. BakeAnim divides by
    /// it, so it must be above zero.
    /// </summary>
    public float idleInv;
    public float runInv;
    public float attackInv;
    /// <summary>
    /// Set when a bake is requested and cleared at the end of StartBake; the manager's
    /// UpdateBakeInfos waits for that before it collects BakeRes.
    /// </summary>
    public bool isBaking;
    /// <summary>
    /// Assigned before the first clip is baked, so a non-null value alone does not mean a finished
    /// bake.
    /// </summary>
    public BakeInfos? BakeRes;
    public UnitModel? objRefs;
    public ModelAnimator? animRefs;
    public Matrix4x4 transRefs;
    public bool isStarted;

    private readonly UnitModel model;
    /// <summary>
    /// The iterator given to the frame runner, kept so that OnDestroy can stop it halfway.
    /// </summary>
    private IEnumerator? bakeTask;

    /// <summary>A baker on a model copy; the clips and steps come from the model template.</summary>
    public UnitMeshAnimBaker(UnitModel modelCopy)
    {
        model = modelCopy;
        idleClip = modelCopy.IdleClip;
        runClip = modelCopy.RunClip;
        attackClip = modelCopy.AttackClip;
        idleInv = modelCopy.IdleInv;
        runInv = modelCopy.RunInv;
        attackInv = modelCopy.AttackInv;
    }

    /// <summary>The object starts: caches its transform, object and animation player.</summary>
    public void Start()
    {
        objRefs = model;
        animRefs = model.Animator;
        transRefs = model.Transform;
        isStarted = true;
    }

    /// <summary>The object is destroyed: its bake stops.</summary>
    public void OnDestroy()
    {
        if (bakeTask != null)
        {
            FrameRoutineRunner.Instance.Stop(bakeTask);
            bakeTask = null;
        }
    }

    public void StartBakeAtRuntime()
    {
        // A second request during a bake is ignored: two iterators would pose the same animator in
        // turn and replace each other's BakeRes.
        if (isBaking)
        {
            return;
        }
        isBaking = true;
        bakeTask = FrameRoutineRunner.Instance.Start(StartBake());
    }

    /// <summary>Runs a whole bake at once (offline tools and tests).</summary>
    public BakeInfos BakeNow()
    {
        // StartBake yields for as long as isStarted is false, so the drain loop below would never
        // end without this call.
        if (!isStarted)
        {
            Start();
        }
        isBaking = true;
        var task = StartBake();
        while (task.MoveNext())
        {
        }
        return BakeRes!;
    }

    private IEnumerator StartBake()
    {
        while (!isStarted)
        {
            yield return null;
        }
        // The part list is taken once and reused for all three clips, so a vertex index means the
        // same vertex in each frame. That lets one set of triangles, UVs and colours serve the
        // whole bake.
        var parts = GetMeshInfosList();
        // A model name that does not parse as a TroopType gives DEFAULT instead of failing the
        // bake.
        BakeRes = new BakeInfos { UType = Enum.TryParse<TroopType>(model.Name, out var t) ? t : TroopType.DEFAULT };
        yield return null;
        BakeRes.Anims[(int)UnitAnimType.IDLE] = BakeAnim(parts, idleClip, idleInv);
        yield return null;
        BakeRes.Anims[(int)UnitAnimType.RUN] = BakeAnim(parts, runClip, runInv);
        yield return null;
        BakeRes.Anims[(int)UnitAnimType.ATTACK] = BakeAnim(parts, attackClip, attackInv);
        yield return null;
        // BakeAnim stores UVs, colours and triangles in a clip's first frame only, so they are
        // read from index 0.
        var first = BakeRes.Anims[(int)UnitAnimType.IDLE]!.Frames[0];
        BakeRes.ModelUVs = first.UVs!;
        BakeRes.ModelColors = first.Colors!;
        BakeRes.ModelTriangles = first.Triangles!;
        // Needs all three clips in place, since it scans the vertices of each one.
        BakeRes.BoundingRadius = BoundingRadiusOf(BakeRes);
        BakeRes.IsEmpty = false;
        isBaking = false;
        bakeTask = null;
    }

    /// <summary>The largest distance of any baked vertex from the model's origin.</summary>
    public static float BoundingRadiusOf(BakeInfos bake)
    {
        float best = 0f;
        foreach (var anim in bake.Anims)
        {
            // The null test sits in the loop condition, so a clip slot not yet filled is skipped.
            // With no vertices at all the radius is 0.
            for (int f = 0; anim != null && f < anim.Frames.Count; f++)
            {
                foreach (var v in anim.Frames[f].Vertics)
                {
                    // Squared lengths are compared and one root is taken at the end: (3, 4, 0)
                    // gives 25, hence a radius of 5.
                    best = MathF.Max(best, v.LengthSquared());
                }
            }
        }
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// Models are authored with height along +z; the battlefield measures height along -z (its depth
    /// axis points away from the viewer). Frames are recorded in the battlefield's convention, so a
    /// unit needs only its facing and position when it is drawn. The mirror flips tangent handedness.
    /// </summary>
    public static void ToBattleAxes(PartMesh mesh)
    {
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            // Changes the arrays in place, so it must get a freshly merged mesh and run once on
            // it; a second pass would undo the first. A vertex (1, 2, 3) becomes (1, 2, -3), and a
            // tangent W of 1 becomes -1.
            mesh.Vertices[i].Z = -mesh.Vertices[i].Z;
            mesh.Normals![i].Z = -mesh.Normals[i].Z;
            var t = mesh.Tangents![i];
            mesh.Tangents[i] = new Vector4(t.X, t.Y, -t.Z, -t.W);
        }
        mesh.RecalculateBounds();
    }

    /// <summary>Rigid parts first, then skinned parts, each group in hierarchy order; inactive parts are left out.</summary>
    public List<MeshInfos> GetMeshInfosList()
    {
        // This order fixes where each part's vertices land in the merged arrays.
        var list = new List<MeshInfos>();
        foreach (var part in model.Parts)
        {
            if (part.Active && !part.IsSkinned)
            {
                list.Add(new MeshInfos(model, part));
            }
        }
        foreach (var part in model.Parts)
        {
            if (part.Active && part.IsSkinned)
            {
                list.Add(new MeshInfos(model, part));
            }
        }
        return list;
    }

    public AnimInfos BakeAnim(List<MeshInfos> meshInfosList, AnimClip clip, float frameInv)
    {
        var state = model.Animator.AddClip(clip, clip.Name);
        // Holds the last pose when sampled at the clip's very end, where wrapping round would give
        // the first pose again.
        state.Wrap = ModelAnimator.WrapMode.ClampForever;
        var info = new AnimInfos { FrameInv = frameInv };
        // Round half to even, as the frame count is defined.
        int count = (int)MathF.Round(clip.Length / frameInv, MidpointRounding.ToEven);
        // One more than the step count, because both ends are recorded. Length 1.75 with step 0.5
        // gives 3.5, rounded to 4, so five frames; length 1.25 gives 2.5, rounded to 2, so three.
        info.Frames.Allocate(count + 1);
        float s = 0f;
        for (int i = 0; i <= count; i++)
        {
            // Rounding up can carry the last step past the end: in the 1.75 case the times are 0,
            // 0.5, 1, 1.5 and 2, and the last is clamped to 1.75.
            float t = Math.Clamp(s, 0f, clip.Length);
            info.Frames.Add(BakeFrame(meshInfosList, state, t, i == 0));
            s += frameInv;
        }
        return info;
    }

    public FrameInfos BakeFrame(List<MeshInfos> meshInfosList, ModelAnimator.AnimState animState, float animTime, bool saveMoreDetails)
    {
        // Posing comes first, because the merge reads bone and part transforms from the model as
        // it stands.
        model.Animator.Sample(animState, animTime);
        var mesh = CombineToSingleMesh(meshInfosList);
        ToBattleAxes(mesh);
        var frame = new FrameInfos { Vertics = mesh.Vertices, Normals = mesh.Normals!, Tangents = mesh.Tangents! };
        if (saveMoreDetails)
        {
            frame.Triangles = mesh.Triangles;
            frame.Colors = mesh.Colors;
            frame.UVs = mesh.UVs;
        }
        return frame;
    }

    public PartMesh CombineToSingleMesh(List<MeshInfos> meshInfosList)
    {
        // A first pass adds up the sizes so that each array is allocated once; the second pass
        // relies on each source mesh matching the counts of its Origin.
        int total = 0;
        int tris = 0;
        foreach (var mi in meshInfosList)
        {
            total += mi.Origin.VertexCount;
            tris += mi.Origin.Triangles.Length;
        }
        var verts = new Vector3[total];
        var normals = new Vector3[total];
        var tangents = new Vector4[total];
        var uvs = new Vector2[total];
        var colors = new Color32[total];
        var triangles = new int[tris];
        int vbase = 0;
        int tbase = 0;
        foreach (var mi in meshInfosList)
        {
            // Skinned parts get a new mesh for the current pose, while rigid parts use their
            // shared Origin and move through mi.Trans alone.
            var src = mi.SMR != null ? BakeSkinnedPose(mi.SMR) : mi.Origin;
            int n = src.VertexCount;
            if (vbase + n > MAX_VERTS_PER_MODEL)
            {
                PlatformLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} have too many V : {1}", model.Name, vbase + n));
            }
            var m = mi.Trans;
            // On a rigid part the computed normals stay on the shared Origin, so later frames find
            // them; a skinned part without its own has them computed again for each pose.
            if (src.Normals == null)
            {
                src.RecalculateNormals();
            }
            if (src.Tangents == null)
            {
                src.RecalculateTangents();
            }
            for (int i = 0; i < n; i++)
            {
                verts[vbase + i] = Vector3.Transform(src.Vertices[i], m);
                // TransformNormal leaves out the translation, and normalizing removes any scale in
                // the matrix.
                normals[vbase + i] = Vector3.Normalize(Vector3.TransformNormal(src.Normals![i], m));
                var tg = src.Tangents![i];
                tangents[vbase + i] = new Vector4(Vector3.Normalize(Vector3.TransformNormal(new Vector3(tg.X, tg.Y, tg.Z), m)), tg.W);
            }
            // A part with fewer UVs or colours than vertices leaves the rest of its range at zero.
            Array.Copy(src.UVs, 0, uvs, vbase, Math.Min(n, src.UVs.Length));
            Array.Copy(src.Colors, 0, colors, vbase, Math.Min(n, src.Colors.Length));
            for (int i = 0; i < src.Triangles.Length; i++)
            {
                // Indices are local to the part, so they shift by the vertices merged before it:
                // after a part of 100 vertices, index 2 becomes 102.
                triangles[tbase + i] = src.Triangles[i] + vbase;
            }
            vbase += n;
            tbase += src.Triangles.Length;
        }
        var merged = new PartMesh { Vertices = verts, Normals = normals, Tangents = tangents, UVs = uvs, Colors = colors, Triangles = triangles };
        merged.RecalculateBounds();
        return merged;
    }

    /// <summary>A skinned part's current pose in object space: each vertex follows its bone.</summary>
    private PartMesh BakeSkinnedPose(ModelPart part)
    {
        var rest = part.Mesh;
        int n = rest.VertexCount;
        // UVs, colours and triangles are shared with the rest mesh, not copied, so they must not
        // be edited through this result.
        var baked = new PartMesh
        {
            Vertices = new Vector3[n],
            UVs = rest.UVs,
            Colors = rest.Colors,
            Triangles = rest.Triangles,
        };
        // A model transform that cannot be inverted falls back to identity, which leaves the
        // vertices as BoneSkin places them.
        var inv = Matrix4x4.Invert(model.Transform, out var i0) ? i0 : Matrix4x4.Identity;
        bool hasNormals = rest.Normals != null;
        if (hasNormals)
        {
            baked.Normals = new Vector3[n];
        }
        for (int i = 0; i < n; i++)
        {
            // With row vectors the left matrix applies first: the bone moves the vertex, then the
            // inverse takes the model's own transform back out. Each vertex follows a single bone,
            // without blending.
            var skin = model.BoneSkin(part.VertexBones![i]) * inv;
            baked.Vertices[i] = Vector3.Transform(rest.Vertices[i], skin);
            if (hasNormals)
            {
                baked.Normals![i] = Vector3.Normalize(Vector3.TransformNormal(rest.Normals![i], skin));
            }
        }
        if (rest.Tangents != null)
        {
            baked.Tangents = new Vector4[n];
            for (int i = 0; i < n; i++)
            {
                var skin = model.BoneSkin(part.VertexBones![i]) * inv;
                var tg = rest.Tangents[i];
                baked.Tangents[i] = new Vector4(Vector3.Normalize(Vector3.TransformNormal(new Vector3(tg.X, tg.Y, tg.Z), skin)), tg.W);
            }
        }
        return baked;
    }
}
