using FourAltars.Battle;
using FourAltars.Battle.AI;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Platform;

namespace FourAltars.Tests.Battle;

/// <summary>
/// The computer's skill on the committed assets: none of its formations orders anything before
/// the skill's first order, and afterwards the pause between two orders of one formation stays
/// within the skill's steps. On the first level the first order comes after that level's wait.
/// </summary>
public sealed class ComputerSkillTests
{
    [Theory]
    [InlineData(ComputerSkillLevel.Easy, false)]
    [InlineData(ComputerSkillLevel.Normal, false)]
    [InlineData(ComputerSkillLevel.Hard, false)]
    [InlineData(ComputerSkillLevel.Normal, true)]
    [InlineData(ComputerSkillLevel.Hard, true)]
    public void TheComputerWaitsForItsFirstOrderAndThenThinksAtItsPace(ComputerSkillLevel level, bool firstLevel)
    {
        using IDisposable own = OwnBattle.Begin();
        OwnBattle.LoadRepositoryCatalogues();
        int processLevel = firstLevel ? 0 : BattleCatalogues.FindLargestFourCampLevel();
        ComputerSkill skill = ComputerSkill.AtLevel(level, processLevel);
        Assert.Equal(firstLevel, skill.FirstOrderTick > ComputerSkill.Of(level).FirstOrderTick);
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = processLevel,
            SeedIndex = 4,
            AllSidesByAI = false,
            Skill = level,
            StopAtResult = false,
        });
        try
        {
            var lastOrder = new Dictionary<int, int>();
            var gaps = new List<int>();
            int first = -1;
            while (battle.CurTick < skill.FirstOrderTick + 400)
            {
                battle.RunTick();
                foreach (var a in TickManager.Instance.TickActionsDict!.GetTickActions(battle.CurTick))
                {
                    first = first < 0 ? battle.CurTick : first;
                    if (FormationManager.Instance.GetFormationById(a.SourceId) is not Formation f)
                    {
                        continue;
                    }
                    Assert.NotEqual(PlayerManager.DEFAULT_MY_ID, f.PInfos!.PlayerId);
                    if (lastOrder.TryGetValue(a.SourceId, out int before))
                    {
                        gaps.Add((battle.CurTick - before) / Math.Max(1, f.TicksPerStep));
                    }
                    lastOrder[a.SourceId] = battle.CurTick;
                }
            }
            Assert.InRange(first, skill.FirstOrderTick + 1, skill.FirstOrderTick + 2 * skill.MaxStep * 4);
            Assert.NotEmpty(gaps);
            // A failed attack asks for a quick rethink and a formation whose main troop falls changes
            // its pace, so a few gaps fall outside; nearly all lie within the skill's steps.
            int within = gaps.Count(g => g <= skill.MaxStep);
            Assert.True(within >= gaps.Count * 95 / 100, $"{within} of {gaps.Count} pauses within {skill.MaxStep} steps");
            gaps.Sort();
            Assert.InRange(gaps[gaps.Count / 2], skill.MinStep, skill.MaxStep);
        }
        finally
        {
            battle.End();
        }
    }
}
