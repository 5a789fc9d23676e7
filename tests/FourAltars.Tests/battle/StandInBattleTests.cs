using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Platform;
using FourAltars.StandIn;

namespace FourAltars.Tests.Battle;

/// <summary>
/// The newcomer stand-in on the committed assets, headless through the window's input layer: its
/// orders reach the battle only as a person's clicks do, never before 3 seconds and never more
/// than one every 1.5 seconds, and on the first level it takes altars.
/// </summary>
[Collection("Singletons")]
public sealed class StandInBattleTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(4, 7)]
    public void TheStandInCommandsThroughClicksAtAPersonsPace(int level, int seed)
    {
        string root = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("the repository's assets/ folder was not found");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        // A window left on screen by a game run before (a dialog with a title and a text) is no guided
        // battle's panel: the stand-in plays its plan all the same.
        var leftOver = new FourAltars.Platform.UI.UIRoot();
        var dialog = leftOver.Node.Add(new FourAltars.Platform.UI.UINode("Dialog", 400, 200));
        dialog.Add(new FourAltars.Platform.UI.UILabel("TitleLbl")).SetText("Settings");
        dialog.Add(new FourAltars.Platform.UI.UILabel("BodyLbl")).SetText("Press Esc to close the minimap settings.");
        leftOver.Update(0.1f);
        var player = new StandInBattle();
        var options = new HeadlessBattleOptions { ProcessLevel = level, SeedIndex = seed, AllSidesByAI = false, StopAtResult = false };
        player.Prepare(options);
        HeadlessBattle battle = HeadlessBattle.Start(options);
        player.Attach(battle);
        try
        {
            var orderTicks = new List<int>();
            int mostHeld = 0;
            while (battle.CurTick < 600)
            {
                battle.RunTick();
                int orders = 0;
                foreach (var a in TickManager.Instance.TickActionsDict!.GetTickActions(battle.CurTick))
                {
                    if (FormationManager.Instance.GetFormationById(a.SourceId) is Formation f && f.PlayerId == PlayerManager.DEFAULT_MY_ID)
                    {
                        orders++;
                    }
                }
                // One command orders one squad.
                Assert.InRange(orders, 0, 1);
                if (orders == 1)
                {
                    orderTicks.Add(battle.CurTick);
                }
                mostHeld = Math.Max(mostHeld, FourAltars.Battle.Altars.AltarManager.Instance.GetAltarCountByPlayerId(PlayerManager.DEFAULT_MY_ID));
            }
            Assert.True(orderTicks.Count >= 5, $"{orderTicks.Count} orders in 600 ticks ({player.Summary})");
            // 3 s are 15 ticks; 1.5 s between commands are 7.5 ticks.
            Assert.True(orderTicks[0] > 15, $"first order at tick {orderTicks[0]}");
            for (int i = 1; i < orderTicks.Count; i++)
            {
                Assert.True(orderTicks[i] - orderTicks[i - 1] >= 7, $"orders at ticks {orderTicks[i - 1]} and {orderTicks[i]}");
            }
            Assert.Equal(orderTicks.Count, player.Player!.CommandsGiven);
            Assert.True(mostHeld >= 2, $"the stand-in never held more than {mostHeld} altars");
        }
        finally
        {
            battle.End();
            player.Detach();
        }
    }
}
