using System.Numerics;
using BenchmarkDotNet.Attributes;
using FourAltars.Battle.Setup;
using FourAltars.Platform;
using FourAltars.Presentation;

namespace FourAltars.Bench;

/// <summary>
/// The per-frame unit pass over N animated units of every troop type: with geometry on, each unit's baked frame is
/// turned, placed and appended to its material's combined mesh (the CPU path); off, only the unit's pose (bake,
/// clip, frame, rotation, place) is recorded for the GPU to animate. The units stand in a square, all drawn.
/// </summary>
[MemoryDiagnoser]
public class UnitPoseBenchmark
{
    private readonly List<UnitMeshAnimController> units = [];

    [Params(1000, 10000)]
    public int Units;

    [Params(true, false)]
    public bool Geometry;

    [GlobalSetup]
    public void Setup()
    {
        string root = Environment.GetEnvironmentVariable("FOURALTARS_DATA") ?? FileDataAssetSource.FindDefaultRoot()
            ?? throw new InvalidOperationException("no assets folder: set FOURALTARS_DATA or run from the repository");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        var manager = UnitMeshAnimManager.Instance;
        manager.Clear();
        manager.WithTangentsAndUVs = false;
        manager.BuildsGeometry = Geometry;
        var types = UnitModelLibrary.ModelledTypes;
        foreach (var type in types)
        {
            manager.BakeNowByUType(type);
        }
        var random = new SeededGeneralRandom(5);
        int side = (int)MathF.Ceiling(MathF.Sqrt(Units));
        units.Clear();
        for (int i = 0; i < Units; i++)
        {
            var at = new Vector3(i % side, i / side, 0f);
            var c = new UnitMeshAnimController(types[i % types.Count], Quaternion.CreateFromAxisAngle(Vector3.UnitZ, random.Range(0f, 6f)), at, false, i % 4,
                () => random.Range(0, 1000), manager)
            {
                AnimType = (UnitAnimType)(i % 3),
                AnimStartTime = -random.Range(0f, 0.5f),
                IsPlayingAnim = true,
            };
            units.Add(c);
        }
        // The lists grow to their size on the first passes.
        for (int i = 0; i < 3; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        var manager = UnitMeshAnimManager.Instance;
        for (int i = 0; i < units.Count; i++)
        {
            manager.UploadUnitMeshAnimCtrl(false, units[i]);
        }
        manager.Update_PerFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => UnitMeshAnimManager.Instance.Clear();
}
