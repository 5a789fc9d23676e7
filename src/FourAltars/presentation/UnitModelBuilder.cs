using System.Numerics;

namespace FourAltars.Presentation;

/// <summary>Authoring helper for procedural unit models: bones by pivot, parts as primitive shapes, keyframed clips.</summary>
public sealed class UnitModelBuilder(string name)
{
    [ThreadStatic]
    private static UnitModelDetail building;

    private readonly List<ModelBone> bones = [];
    private readonly List<(string Name, int Bone, FlatMeshBuilder Mesh)> parts = [];

    public string Name => name;

    /// <summary>The detail every builder made on this thread uses until the scope ends (models are authored without knowing it).</summary>
    public readonly UnitModelDetail Detail = building;

    /// <summary>Builds made on this thread until the returned scope is disposed use <paramref name="detail"/>.</summary>
    public static DetailScope BuildingAt(UnitModelDetail detail)
    {
        var scope = new DetailScope(building);
        building = detail;
        return scope;
    }

    public readonly struct DetailScope(UnitModelDetail previous) : IDisposable
    {
        public void Dispose() => building = previous;
    }

    private bool Coarse => Detail >= UnitModelDetail.Battle;

    private bool Blunt => Detail >= UnitModelDetail.Middle;

    /// <summary>A bone at a model-space pivot; the parent must already exist.</summary>
    public int Bone(string boneName, int parent, Vector3 pivot)
    {
        var local = parent < 0 ? pivot : pivot - bones[parent].Pivot;
        bones.Add(new ModelBone(boneName, parent, pivot, local));
        return bones.Count - 1;
    }

    public Vector3 PivotOf(int bone) => bones[bone].Pivot;

    /// <summary>Shapes for a rigid part on one bone, authored in model space at rest.</summary>
    public FlatMeshBuilder Rigid(string partName, int bone)
    {
        var mb = new FlatMeshBuilder { CurrentBone = bone, Coarse = Coarse, Blunt = Blunt };
        parts.Add((partName, bone, mb));
        return mb;
    }

    /// <summary>Shapes for a skinned part; set <see cref="FlatMeshBuilder.CurrentBone"/> before each shape.</summary>
    public FlatMeshBuilder Skinned(string partName)
    {
        var mb = new FlatMeshBuilder { Coarse = Coarse, Blunt = Blunt };
        parts.Add((partName, -1, mb));
        return mb;
    }

    public ClipBuilder Clip(string clipName, float length) => new(clipName, length);

    public UnitModel Build(ClipBuilder idle, ClipBuilder run, ClipBuilder attack)
    {
        var built = new List<ModelPart>();
        foreach (var (partName, bone, mb) in parts)
        {
            if (mb.VertexCount == 0)
            {
                continue;
            }
            if (bone >= 0)
            {
                built.Add(new ModelPart(partName, mb.Build(bones[bone].Pivot), bone, null));
            }
            else
            {
                built.Add(new ModelPart(partName, mb.Build(Vector3.Zero), -1, [.. mb.VertexBones]));
            }
        }
        return new UnitModel(name, [.. bones], [.. built], idle.Build(), run.Build(), attack.Build());
    }
}
