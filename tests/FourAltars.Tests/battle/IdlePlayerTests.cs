using FourAltars.Battle;
using FourAltars.Battle.AI;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Platform;

namespace FourAltars.Tests.Battle;

/// <summary>
/// Four-camp battles of the committed story with nobody at the person's mouse. The computer camps fight
/// each other around the altars dropped in the person's ground, where its squads stand and are rebuilt;
/// the computer clears those squads off the free altars, so the idle person never comes within one
/// altar of winning. On these seeds it used to hold three altars by the given tick and then won.
/// </summary>
[Collection("Singletons")]
public sealed class IdlePlayerTests
{
    [Theory]
    [InlineData(6, 16, ComputerSkillLevel.Normal, 2500)]
    [InlineData(7, 4, ComputerSkillLevel.Easy, 2200)]
    [InlineData(7, 12, ComputerSkillLevel.Easy, 1800)]
    public void AnIdlePersonNeverComesWithinOneAltarOfWinning(int level, int seed, ComputerSkillLevel skill, int ticks)
    {
        string root = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("the repository's assets/ folder was not found");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = level,
            SeedIndex = seed,
            AllSidesByAI = false,
            Skill = skill,
            StopAtResult = true,
        });
        try
        {
            int most = 0;
            int at = 0;
            while (battle.CurTick < ticks && battle.IsRunning)
            {
                battle.RunTick();
                int held = AltarManager.Instance.GetAltarCountByPlayerId(PlayerManager.DEFAULT_MY_ID);
                if (held > most)
                {
                    (most, at) = (held, battle.CurTick);
                }
            }
            Assert.True(most < WarJudge.ALTAR_COUNT_FOR_KING_CAMP - 1, $"the idle person held {most} altars at tick {at}");
        }
        finally
        {
            battle.End();
        }
    }
}
