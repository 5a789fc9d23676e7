/*
 * Runs seeded battles without a window and compares the number of units in the unit meshes with
 * the number of living troops on the field. SetUpPresentation loads the data and builds the
 * managers, a HeadlessBattle starts, the managers apply the war data, and then each loop pass
 * plays one frame in a fixed order: routines, battle ticks, formations, presentation. The battle,
 * tick and mesh managers are shared singletons, so they are reset around each test and the tests
 * join the Singletons collection to keep from running beside others in it.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Presentation;

namespace FourAltars.Tests.Presentation;

/// <summary>
/// Seeded battles driven in the battle window's frame order: from the frame the first troops are fielded to past
/// the result, every frame puts every living troop into the unit meshes (no view narrows them here).
/// </summary>
[Collection("Singletons")]
public sealed class FieldedUnitsAreDrawnTests : IDisposable
{
    /// <summary>
    /// Frames still played once a result exists, so the check also covers the time after the battle
    /// is decided.
    /// </summary>
    private const int FRAMES_AFTER_RESULT = 60;
    /// <summary>
    /// Upper bound that ends the loop if a battle never reaches a result.
    /// </summary>
    private const int MAX_FRAMES = 4000;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every one and clears
    /// what an earlier test may have left in the singletons.
    /// </summary>
    public FieldedUnitsAreDrawnTests()
    {
        TickManager.Instance.Reset();
        UnitMeshAnimManager.Instance.Clear();
        FrameRoutineRunner.Reset();
    }

    public void Dispose()
    {
        UnitMeshAnimManager.Instance.Clear();
        TickManager.Instance.Reset();
        FrameRoutineRunner.Reset();
        WarPresentation.Reset();
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(0, 1)]
    public void NoFrameAfterTheUnitsAreFieldedDrawsFewerThanAreAlive(int level, int seed)
    {
        var (presentation, managers) = SetUpPresentation();
        var m = UnitMeshAnimManager.Instance;
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = level, SeedIndex = seed });
        try
        {
            managers.ApplyWarDataBeforeFormations();
            managers.ApplyWarDataAfterBullets();
            managers.OnWarUpdate_Start();
            int checkedFrames = 0;
            int afterResult = 0;
            for (int f = 0; f < MAX_FRAMES && afterResult < FRAMES_AFTER_RESULT; f++)
            {
                FrameRoutineRunner.Instance.Update();
                TickManager tm = TickManager.Instance;
                // Once the battle stops running, its ticks stop too, but formations and
                // presentation below are still updated, which is how the frames after the result
                // get drawn.
                if (battle.IsRunning)
                {
                    MyCoroutineManager.Update(HeadlessBattle.FRAME_TIME);
                    // Advances the clock by one frame and says whether a battle update is due, so
                    // a drawn frame need not contain a battle step.
                    if (tm.UpdateTimeInfos_PerFrame(HeadlessBattle.FRAME_TIME))
                    {
                        tm.OnWarUpdate_Update();
                    }
                }
                FormationManager.Instance.UpdateAllFormations_PerFrame();
                managers.Update_PerFrame();
                afterResult += battle.CheckIfHasWarResult() ? 1 : 0;
                // Counted after the presentation update, so both numbers describe the same frame.
                // Frames before the first troops are fielded have nothing to compare and are
                // skipped.
                int alive = LivingFieldedTroops(presentation);
                if (alive == 0)
                {
                    continue;
                }
                checkedFrames++;
                // Only a shortage fails; the meshes may hold more units than are alive.
                Assert.True(m.VisibleUnitCount() >= alive, $"frame {f}: {m.VisibleUnitCount()} units drawn of {alive} fielded");
            }
            // Guards against a battle that fields nobody, where each frame would be skipped and
            // the test would pass unchecked.
            Assert.True(checkedFrames > 100, $"only {checkedFrames} frames had fielded units");
        }
        finally
        {
            battle.End();
            managers.ClearAll();
        }
    }

    /// <summary>
    /// A paused battle runs no battle frame, so no unit hands itself in; a view moved while paused must still
    /// show the units it now looks at, and leave out those it left.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_view_moved_while_paused_shows_the_units_it_looks_at(bool buildsGeometry)
    {
        var (presentation, managers) = SetUpPresentation();
        var m = UnitMeshAnimManager.Instance;
        m.BuildsGeometry = buildsGeometry;
        var everything = new UnitDrawVolume();
        // The scale shrinks positions towards the origin, 500 becoming 0.05, so the whole field
        // fits in the view.
        everything.Set(Matrix4x4.CreateScale(1e-4f), 0f);
        var nothing = new UnitDrawVolume();
        var away = Matrix4x4.CreateScale(1e-4f);
        // M41 is added to X after the scaling, which pushes every position about 100 to the side
        // and out of the view.
        away.M41 = 100f;
        nothing.Set(away, 0f);
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = 1, SeedIndex = 3 });
        try
        {
            managers.ApplyWarDataBeforeFormations();
            managers.ApplyWarDataAfterBullets();
            managers.OnWarUpdate_Start();
            // The battle is played with a view that sees nothing, so any unit shown later must
            // come from the paused update and not from a mesh left over from the last battle
            // frame.
            m.DrawVolume = nothing;
            for (int f = 0; f < 400 && battle.IsRunning; f++)
            {
                FrameRoutineRunner.Instance.Update();
                MyCoroutineManager.Update(HeadlessBattle.FRAME_TIME);
                if (TickManager.Instance.UpdateTimeInfos_PerFrame(HeadlessBattle.FRAME_TIME))
                {
                    TickManager.Instance.OnWarUpdate_Update();
                }
                FormationManager.Instance.UpdateAllFormations_PerFrame();
                managers.Update_PerFrame();
            }
            int alive = LivingFieldedTroops(presentation);
            // With no troops on the field, the comparisons with zero and with alive below would
            // hold trivially.
            Assert.True(alive > 50, $"only {alive} troops fielded");
            Assert.Equal(0, m.VisibleUnitCount());
            // Taken before the paused updates and compared after them: redrawing for a moved view
            // must not change the battle state.
            ulong hash = BattleStateHash.Compute();

            m.DrawVolume = everything;
            managers.Update_WhilePaused(1f / 60f);
            Assert.Equal(alive, m.VisibleUnitCount());
            // Again: the units kept for paused frames are not used up by the first of them.
            managers.Update_WhilePaused(1f / 60f);
            Assert.Equal(alive, m.VisibleUnitCount());
            m.DrawVolume = nothing;
            managers.Update_WhilePaused(1f / 60f);
            Assert.Equal(0, m.VisibleUnitCount());
            // The view hides all units, yet this count still equals alive: unlike
            // VisibleUnitCount, it is not narrowed by the volume.
            Assert.Equal(alive, m.DrawnUnitCount());
            Assert.Equal(hash, BattleStateHash.Compute());
        }
        finally
        {
            // The mesh manager outlives this test, so its view and geometry setting are put back
            // even when an assertion fails.
            m.DrawVolume = null;
            m.BuildsGeometry = true;
            battle.End();
            managers.ClearAll();
        }
    }

    /// <summary>The real assets and the presentation the battle window installs, reset for a new battle.</summary>
    private static (WarUnitPresentation, BattlePresentationManagers) SetUpPresentation()
    {
        string root = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("the repository's assets/ folder was not found");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        // Fixed seeds for both random sources keep the presentation's choices the same from run to
        // run.
        var presentation = new WarUnitPresentation(new SeededGeneralRandom(6));
        var managers = new BattlePresentationManagers(new WarFrameManagers(presentation), presentation, new SeededGeneralRandom(7));
        managers.ResetPresentation();
        UnitMeshAnimManager.Instance.WithTangentsAndUVs = false;
        return (presentation, managers);
    }

    /// <summary>Living troops that have been sent into the battle (those the presentation animates).</summary>
    private static int LivingFieldedTroops(WarUnitPresentation presentation)
    {
        // A troop counts if its formation has not ended, it is not dead and the presentation holds
        // a controller for it. A null formation list gives 0.
        int n = 0;
        var forms = FormationManager.Instance.FormationsList;
        for (int i = 0; forms != null && i < forms.Count; i++)
        {
            if (forms[i].IsEnd)
            {
                continue;
            }
            foreach (var sub in forms[i].subFormations)
            {
                for (int k = 0; k < sub.troopList.Count; k++)
                {
                    var t = sub.troopList[k];
                    n += !t.IsDead && presentation.ControllerOf(t) != null ? 1 : 0;
                }
            }
        }
        return n;
    }
}
