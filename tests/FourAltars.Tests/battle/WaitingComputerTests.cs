using FourAltars.Battle;
using FourAltars.Battle.AI;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.StandIn;

namespace FourAltars.Tests.Battle;

/// <summary>
/// The first level against the newcomer stand-in, up to the computer's first order. On this seed the
/// stand-in walks onto the free altars and then strikes at a carrier of the waiting computer. A normal
/// computer gives no order while it waits and loses an altar to it; a hard one guards what it started
/// on (its orders are attacks on squads inside the danger zone of an altar of its camp, or walks back)
/// and still holds both its altars when it starts.
/// </summary>
[Collection("Singletons")]
public sealed class WaitingComputerTests
{
    [Theory]
    [InlineData(ComputerSkillLevel.Normal)]
    [InlineData(ComputerSkillLevel.Hard)]
    public void OnlyAHardComputerGuardsItsAltarsWhileItWaits(ComputerSkillLevel level)
    {
        string root = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("the repository's assets/ folder was not found");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        ComputerSkill skill = ComputerSkill.AtLevel(level, 0);
        var player = new StandInBattle();
        var options = new HeadlessBattleOptions { ProcessLevel = 0, SeedIndex = 0, AllSidesByAI = false, Skill = level, StopAtResult = false };
        player.Prepare(options);
        HeadlessBattle battle = HeadlessBattle.Start(options);
        player.Attach(battle);
        try
        {
            int attacks = 0;
            int computerOrders = 0;
            int fewestComputerAltars = int.MaxValue;
            while (battle.CurTick < skill.FirstOrderTick)
            {
                battle.RunTick();
                foreach (var a in TickManager.Instance.TickActionsDict!.GetTickActions(battle.CurTick))
                {
                    if (FormationManager.Instance.GetFormationById(a.SourceId) is not Formation f || f.PlayerId == PlayerManager.DEFAULT_MY_ID)
                    {
                        continue;
                    }
                    computerOrders++;
                    if (a.ActionType == FormationManager.FormActionType.ATK
                        && FormationManager.Instance.GetFormationById(a.Value) is Formation target && !target.IsEnd)
                    {
                        Assert.Equal(PlayerManager.DEFAULT_MY_ID, target.PlayerId);
                        Assert.True(InDangerZoneOfAnAltarOf(f.CampId, target), $"tick {battle.CurTick}: an attack on a squad far from the camp's altars");
                        attacks++;
                    }
                }
                int held = 0;
                for (int i = 0; i < AltarManager.Instance.TotalAltars; i++)
                {
                    held += AltarManager.Instance.GetAltarByIndex(i).CampId == 1 ? 1 : 0;
                }
                fewestComputerAltars = Math.Min(fewestComputerAltars, held);
            }
            if (level == ComputerSkillLevel.Hard)
            {
                Assert.True(attacks > 0, $"the hard computer never struck while it waited ({computerOrders} orders)");
                Assert.Equal(2, fewestComputerAltars);
            }
            else
            {
                Assert.Equal(0, computerOrders);
                Assert.True(fewestComputerAltars < 2, "the stand-in took no altar from the waiting computer");
            }
        }
        finally
        {
            battle.End();
            player.Detach();
        }
    }

    private static bool InDangerZoneOfAnAltarOf(int camp, Formation target)
    {
        for (int i = 0; i < AltarManager.Instance.TotalAltars; i++)
        {
            Altar a = AltarManager.Instance.GetAltarByIndex(i);
            // The order is filed a tick after it was decided: the target may have taken a step since.
            if (a.CampId == camp && WarRect.CalDistBetweenRectAndPos(a.DangerRect, target.CurMainTroop!.CurPos) <= 2)
            {
                return true;
            }
        }
        return false;
    }
}
