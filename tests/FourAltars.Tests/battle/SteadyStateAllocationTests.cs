using System.Runtime.CompilerServices;
using FourAltars.Battle;
using FourAltars.Battle.Setup;
using FourAltars.Platform;

namespace FourAltars.Tests.Battle;

/// <summary>
/// Allocation of a long four-camp battle once its pools have grown. Allocation is counted, not timed: a seeded
/// battle allocates the same bytes on every machine and every run of the same build.
/// </summary>
public sealed class SteadyStateAllocationTests
{
    // Twenty rebuild countdowns: every camp has lost and rebuilt formations many times over, so the pools of
    // troops, ended formations and rebuild records have reached their size.
    private const int WARM_UP_TICKS = 3000;
    private const int WINDOW_TICKS = 500;
    private const int ARRAY_HEADER_BYTES = 32;

    [Theory]
    [InlineData(17)]
    [InlineData(42)]
    public void SteadyStateTicksAllocateNothingButTheActionLogEvenWhileFormationsAreLostAndRebuilt(int seed)
    {
        using IDisposable own = OwnBattle.Begin();
        OwnBattle.LoadRepositoryCatalogues();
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
            long totalBytes = 0, logGrowthBytes = 0;
            int logGrowths = 0;
            int created = 0, lost = 0;
            string firstAllocation = "";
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
                logGrowths += grown > 0 ? 1 : 0;
                totalBytes += bytes;
                if (bytes > 0 && grown == 0 && firstAllocation.Length == 0)
                {
                    firstAllocation = $"tick {battle.CurTick}: {bytes} B with {made} rebuilt and {gone} lost formations";
                }
            }

            // The window must see rebuilds and losses for the bound to mean anything.
            Assert.True(created >= 10 && lost >= 10, $"only {created} rebuilt and {lost} lost formations in the window");
            // The log doubles its arrays when it grows (each new array also has its object header); everything else is reused.
            Assert.True(totalBytes <= 2 * logGrowthBytes + ARRAY_HEADER_BYTES * 2 * logGrowths,
                $"{totalBytes} B in {WINDOW_TICKS} ticks ({created} rebuilt, {lost} lost formations, the action log grew by "
                + $"{logGrowthBytes} B); first at {firstAllocation}");
        }
        finally
        {
            battle.End();
        }
    }
}
