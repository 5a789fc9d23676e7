/*
 * Runs a whole battle without a window and compares the combined unit meshes with counts taken
 * directly from the living troops. Each frame advances the bake tasks, then the battle clock and
 * logic, then the formations, and last the managers that rebuild the meshes; the counts are read
 * after that, when positions and meshes agree. A wrapper around the unit managers measures what
 * the rebuild allocates. Smaller tests follow a single unit leaving and re-entering the view, and
 * check the draw volume's geometry. All of it works through singletons, which are cleared before
 * and after each test.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Presentation;

namespace FourAltars.Tests.Presentation;

/// <summary>
/// The per-frame rebuild of the combined unit meshes, on the real game data's largest four-camp battle driven in
/// the battle window's frame order: it allocates nothing once the battle is under way, and a draw volume leaves
/// units out of the meshes without stopping their clips.
/// </summary>
[Collection("Singletons")]
public sealed class UnitMeshRebuildTests : IDisposable
{
    private const int FRAMES = 900;
    /// <summary>
    /// Frames left out of the checks while bakes finish and buffers grow; the remaining 750 are
    /// measured.
    /// </summary>
    private const int WARM_FRAMES = 150;

    public UnitMeshRebuildTests()
    {
        TickManager.Instance.Reset();
        UnitMeshAnimManager.Instance.Clear();
        FrameRoutineRunner.Reset();
    }

    public void Dispose()
    {
        // The manager outlives the test, so a volume left behind would hide units from the tests
        // that run next.
        UnitMeshAnimManager.Instance.DrawVolume = null;
        UnitMeshAnimManager.Instance.Clear();
        TickManager.Instance.Reset();
        FrameRoutineRunner.Reset();
        WarPresentation.Reset();
    }

    /// <summary>The unit managers' per-frame pass (flags, then the mesh rebuild), with the bytes each call allocated.</summary>
    private sealed class Measured(WarFrameManagers inner) : IWarFrameManagers
    {
        public long LastAllocated;

        public void ResetInput() => inner.ResetInput();

        public void ResetPresentation() => inner.ResetPresentation();

        public void ApplyWarDataBeforeFormations() => inner.ApplyWarDataBeforeFormations();

        public void ApplyWarDataAfterBullets() => inner.ApplyWarDataAfterBullets();

        public void OnWarUpdate_Start() => inner.OnWarUpdate_Start();

        public void OnWarUpdate_End() => inner.OnWarUpdate_End();

        public void Update_PerFrame()
        {
            // The counter is per thread, so work on other threads cannot disturb it, and only the
            // inner call lies between the two readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Update_PerFrame();
            LastAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void ClearAll() => inner.ClearAll();
    }

    /// <summary>A camera 60 units above the map's middle looking straight down with a 40 degree field: it sees part of the map.</summary>
    private static Matrix4x4 TopDownView(float aspect)
        => Matrix4x4.CreateLookAt(new Vector3(0f, 0f, -60f), Vector3.Zero, Vector3.UnitY)
            * Matrix4x4.CreatePerspectiveFieldOfView(40f * MathF.PI / 180f, aspect, 0.1f, 1000f);

    [Fact]
    public void TheLargestBattleIsRebuiltEveryFrameWithoutAllocatingAndOnlyUnitsInViewAreMeshed()
    {
        string root = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("the repository's assets/ folder was not found");
        // The catalogues have to be loaded before the largest level can be looked up in them.
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        var presentation = new WarUnitPresentation(new SeededGeneralRandom(6));
        var units = new Measured(new WarFrameManagers(presentation));
        var managers = new BattlePresentationManagers(units, presentation, new SeededGeneralRandom(7));
        managers.ResetPresentation();
        var volume = new UnitDrawVolume();
        volume.Set(TopDownView(16f / 9f), 2f);
        var m = UnitMeshAnimManager.Instance;
        // Set before anything is meshed, so the tangent buffers still hold their default values
        // when they are inspected at the end.
        m.WithTangentsAndUVs = false;
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = BattleCatalogues.FindLargestFourCampLevel(), SeedIndex = 5 });
        try
        {
            managers.ApplyWarDataBeforeFormations();
            managers.ApplyWarDataAfterBullets();
            managers.OnWarUpdate_Start();
            int allocatingFrames = 0;
            int mostAnimated = 0;
            int mostInView = 0;
            for (int f = 0; f < FRAMES; f++)
            {
                FrameRoutineRunner.Instance.Update();
                TickManager tm = TickManager.Instance;
                // The battle may finish before the last frame; formations and meshes are updated
                // all the same.
                if (battle.IsRunning)
                {
                    MyCoroutineManager.Update(HeadlessBattle.FRAME_TIME);
                    // The battle logic runs only on frames where the clock reports a step as due,
                    // so a frame can be redrawn without one.
                    if (tm.UpdateTimeInfos_PerFrame(HeadlessBattle.FRAME_TIME))
                    {
                        tm.OnWarUpdate_Update();
                    }
                }
                FormationManager.Instance.UpdateAllFormations_PerFrame();
                managers.Update_PerFrame();
                // The volume is set after the last warm-up rebuild, so the first narrowed frame is
                // also the first one measured.
                if (f < WARM_FRAMES)
                {
                    // Every type is baked and every material's mesh made while all units are in view; then the view narrows.
                    m.DrawVolume = f == WARM_FRAMES - 1 ? volume : null;
                    continue;
                }
                // Counts frames that allocated, not bytes. The counting helpers below allocate
                // too, but outside the measured call.
                allocatingFrames += units.LastAllocated > 0 ? 1 : 0;
                int inView = CountTroopsInView(m, volume, out int alive);
                // DrawnUnitCount includes living units outside the view; VisibleUnitCount has just
                // those inside it.
                Assert.Equal(alive, m.DrawnUnitCount());
                Assert.Equal(inView, m.VisibleUnitCount());
                // Equal vertex totals show that units out of view add nothing and that those in
                // view are meshed whole and once.
                Assert.Equal(MeshedVertices(m), VerticesOfTroopsInView(m, volume));
                mostAnimated = Math.Max(mostAnimated, alive);
                mostInView = Math.Max(mostInView, inView);
            }
            Assert.Equal(0, allocatingFrames);
            // Guards against a hollow pass: the battle must be large, some units must be seen, and
            // the largest number in view must stay at least 50 below the largest number alive.
            Assert.True(mostAnimated > 300, $"only {mostAnimated} units in the battle");
            Assert.InRange(mostInView, 1, mostAnimated - 50);
            // The meshes carry what the view's shader reads, no tangents or texture coordinates.
            Assert.All(m.unitMeshAnimList.ToArray(), uma => Assert.Equal(0, uma.tangentsList.buffer!.Take(10).Count(t => t != default)));
        }
        finally
        {
            battle.End();
            managers.ClearAll();
        }
    }

    /// <summary>
    /// Walks formations, their sub-formations and troops lazily, passing over ended formations and
    /// dead troops. It reads live lists, so it must be consumed before the battle moves on.
    /// </summary>
    private static IEnumerable<Troop> LivingTroops()
    {
        var forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            if (forms[i].IsEnd)
            {
                continue;
            }
            foreach (var sub in forms[i].subFormations)
            {
                for (int k = 0; k < sub.troopList.Count; k++)
                {
                    if (!sub.troopList[k].IsDead)
                    {
                        yield return sub.troopList[k];
                    }
                }
            }
        }
    }

    private static Vector3 At(Troop t) => new(t.CurWorldPos.x, t.CurWorldPos.y, t.CurWorldPos.z);

    private static int CountTroopsInView(UnitMeshAnimManager m, UnitDrawVolume volume, out int alive)
    {
        int inView = 0;
        alive = 0;
        foreach (var t in LivingTroops())
        {
            alive++;
            // Uses the bounding radius of the troop's own bake, so a unit whose centre is just
            // outside but whose body reaches in still counts. The bake must already exist, which
            // the warm-up sees to.
            inView += volume.ContainsSphere(At(t), m.GetBakeInfosByUType(t.MTroopType)!.BoundingRadius) ? 1 : 0;
        }
        return inView;
    }

    private static int VerticesOfTroopsInView(UnitMeshAnimManager m, UnitDrawVolume volume)
    {
        int n = 0;
        foreach (var t in LivingTroops())
        {
            var bake = m.GetBakeInfosByUType(t.MTroopType)!;
            n += volume.ContainsSphere(At(t), bake.BoundingRadius) ? bake.VertexCount : 0;
        }
        return n;
    }

    /// <summary>
    /// Sums over every material and every mesh slot; cleared meshes add zero, so leftovers from an
    /// earlier frame would show up as a surplus.
    /// </summary>
    private static int MeshedVertices(UnitMeshAnimManager m)
    {
        int n = 0;
        for (int i = 0; i < m.unitMeshAnimList.Count; i++)
        {
            var uma = m.unitMeshAnimList[i];
            for (int k = 0; k < uma.umaMeshList.Count; k++)
            {
                n += uma.umaMeshList[k].UMAM.VertexCount;
            }
        }
        return n;
    }

    [Fact]
    public void AUnitOutOfViewKeepsItsClipRunningButIsNotMeshed()
    {
        var m = UnitMeshAnimManager.Instance;
        var c = new UnitMeshAnimController(TroopType.M_HUMAN_FOOTMAN, Quaternion.Identity, new Vector3(500f, 0f, 0f), false, 1, () => 0, m);
        // No volume is set yet, so the unit is drawn as soon as its bake is ready, even at x =
        // 500; twelve tries bound the wait.
        for (int i = 0; i < 12 && m.DrawnUnitCount() == 0; i++)
        {
            FrameRoutineRunner.Instance.Update();
            m.UploadUnitMeshAnimCtrl(false, c);
            m.Update_PerFrame();
        }
        var uma = m.unitMeshAnimList[0];
        Assert.Equal(1, uma.LastDrawnCount);
        var volume = new UnitDrawVolume();
        // This view reaches about 21.8 units from the middle, so a unit at x = 500 is far outside.
        volume.Set(TopDownView(1f), 0f);
        m.DrawVolume = volume;
        // Jumps far past the end of the clip, so the next rebuild has to end it although the unit
        // is not meshed.
        TickManager.Instance.warTime = c.AnimStartTime + 100f;
        m.UploadUnitMeshAnimCtrl(false, c);
        m.Update_PerFrame();
        Assert.False(c.IsPlayingAnim);
        // The unit is still counted as handed over, while the drawn count and the mesh's vertices
        // fall to zero.
        Assert.Equal(1, uma.LastUnitCount);
        Assert.Equal(0, uma.LastDrawnCount);
        Assert.Equal(0, uma.umaMeshList[0].UMAM.VertexCount);
        // In view again, it is meshed from its bake at the new place.
        c.Update(Vector3.Zero);
        m.UploadUnitMeshAnimCtrl(false, c);
        m.Update_PerFrame();
        Assert.Equal(1, uma.LastDrawnCount);
        Assert.Equal(m.GetBakeInfosByUType(TroopType.M_HUMAN_FOOTMAN)!.VertexCount, uma.umaMeshList[0].UMAM.VertexCount);
    }

    /// <summary>
    /// The reach is 60 * tan(20°), about 21.8. A point at 40 is out, but a radius or margin of 20
    /// brings it back to 20 and inside. A margin of -100 shrinks the volume until even the middle
    /// is out.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0f, true)]
    [InlineData(20f, 0f, 0.5f, 0f, true)]
    [InlineData(40f, 0f, 0.5f, 0f, false)]
    [InlineData(40f, 0f, 20f, 0f, true)]
    [InlineData(40f, 0f, 0.5f, 20f, true)]
    [InlineData(0f, -40f, 0.5f, 0f, false)]
    [InlineData(0f, 0f, 0.5f, -100f, false)]
    public void TheDrawVolumeHoldsWhatTheCameraSeesWidenedByItsMargin(float x, float y, float radius, float margin, bool inside)
    {
        // 60 units up with a 40 degree field the view reaches about 21.8 units from the middle along each axis.
        var volume = new UnitDrawVolume();
        volume.Set(TopDownView(1f), margin);
        Assert.Equal(inside, volume.ContainsSphere(new Vector3(x, y, 0f), radius));
        var r = new Vector3(radius);
        // The box encloses the sphere and is given the margin directly; both tests must agree on
        // these cases.
        Assert.Equal(inside, volume.ContainsBox(new Vector3(x, y, 0f) - r, new Vector3(x, y, 0f) + r, margin));
    }
}
