using System.Runtime.CompilerServices;
using FourAltars.Battle;
using FourAltars.Battle.Setup;
using FourAltars.Platform;

namespace FourAltars.Tests.Battle;

/// <summary>
/// Allocation of a long four-camp battle once its pools have grown. Allocation is counted, not timed: a seeded
/// battle allocates the same bytes on every machine and every run of the same build.
/// </summary>
[Collection("Singletons")]
public sealed class SteadyStateAllocationTests
{
    // Twenty rebuild countdowns: every camp has lost and rebuilt formations many times over.
    private const int WARM_UP_TICKS = 1500;
    private const int WINDOW_TICKS = 500;

    // A rebuilt formation still gets its own objects (the formation, its sub-formations and their slot lists,
    // its state machine and AI): about 2 KB. Its troops, their movers and effect storage come from the pools;
    // a formation of fresh troops costs five times as much, so this bound fails if troops stop being reused.
    private const int BYTES_PER_REBUILT_FORMATION = 2560;

    // A lost formation leaves a rebuild record and a copy of its troop types.
    private const int BYTES_PER_LOST_FORMATION = 160;

    // The id registry keeps every formation of the battle and grows by doubling: one step in the window
    // (around 200 to 431 entries) is 12 KB.
    private const int REGISTRY_GROWTH_BYTES = 16 * 1024;

    [Theory]
    [InlineData(17)]
    [InlineData(42)]
    public void SteadyStateTicksAllocateNothingButRebuiltFormationsAndTheActionLog(int seed)
    {
        string root = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("the repository's assets/ folder was not found");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = BattleCatalogues.FindLargestFourCampLevel(),
            SeedIndex = seed,
            AllSidesByAI = true,
            StopAtResult = false,
        });
        try
        {
            for (int i = 0; i < WARM_UP_TICKS; i++)
            {
                battle.RunTick();
            }
            FormationManager fm = FormationManager.Instance;
            TickActionLog log = TickManager.Instance.TickActionsDict!;
            long quietBytes = 0, totalBytes = 0, logGrowthBytes = 0;
            int created = 0, lost = 0, quietTicks = 0;
            string firstQuietAllocation = "";
            for (int i = 0; i < WINDOW_TICKS; i++)
            {
                int ids = fm.nextFormId, count = fm.FormationCount, actions = log.ActionsCapacity, ticks = log.TicksCapacity;
                long before = GC.GetAllocatedBytesForCurrentThread();
                battle.RunTick();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                int made = fm.nextFormId - ids;
                int gone = count + made - fm.FormationCount;
                long grown = (long)(log.ActionsCapacity - actions) * Unsafe.SizeOf<FormationManager.FormAction>()
                    + (long)(log.TicksCapacity - ticks) * sizeof(int);
                created += made;
                lost += gone;
                logGrowthBytes += grown;
                totalBytes += bytes;
                if (made == 0 && gone == 0 && grown == 0)
                {
                    quietTicks++;
                    quietBytes += bytes;
                    if (bytes > 0 && firstQuietAllocation.Length == 0)
                    {
                        firstQuietAllocation = $"tick {battle.CurTick}: {bytes} B";
                    }
                }
            }

            // The window must see rebuilds and plenty of ordinary fighting for the bounds to mean anything.
            Assert.True(created >= 10 && lost >= 10, $"only {created} rebuilt and {lost} lost formations in the window");
            Assert.True(quietTicks >= WINDOW_TICKS / 2, $"only {quietTicks} ticks without a rebuild or a loss");
            Assert.True(quietBytes == 0, $"{quietTicks} ticks of fighting allocated {quietBytes} B, first at {firstQuietAllocation}");
            long bound = (long)created * BYTES_PER_REBUILT_FORMATION + (long)lost * BYTES_PER_LOST_FORMATION
                + REGISTRY_GROWTH_BYTES + 2 * logGrowthBytes;
            Assert.True(totalBytes <= bound,
                $"{totalBytes} B in {WINDOW_TICKS} ticks with {created} rebuilt and {lost} lost formations; bound {bound} B");
        }
        finally
        {
            battle.End();
        }
    }
}
