using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.DataTool;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Tests.DataTool;

/// <summary>
/// Every level of story 1, on the committed assets, played headless with the computer on all
/// sides: altars are taken early and a camp wins within thirty minutes of battle time, so no map
/// leaves an altar out of reach and no level deadlocks.
/// </summary>
public sealed class StoryLevelsPlayTests
{
    /// <summary>Thirty minutes of battle at five ticks a second; a typical battle lasts five to twenty.</summary>
    private const int MAX_TICKS = 9000;

    private const int FIRST_CAPTURE_BY_TICK = 300;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 0; level < WarUtils.LEVEL_REFS_TROPHIES.Length; level++)
        {
            data.Add(level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelIsWonOnAltars(int level)
    {
        using IDisposable own = OwnBattle.Begin();
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = level, SeedIndex = 11 });
        try
        {
            int firstCapture = -1;
            while (battle.CurTick < MAX_TICKS && battle.RunTick())
            {
                if (firstCapture < 0 && AltarManager.Instance.GetAltarCountByPlayerId(PlayerManager.PLAYER_ID_FOR_ALTARS) < AltarManager.Instance.TotalAltars)
                {
                    firstCapture = battle.CurTick;
                }
            }
            Assert.True(battle.PlayerMgr.PlayerCount >= 2, $"level {level} fields {battle.PlayerMgr.PlayerCount} players");
            Assert.InRange(firstCapture, 1, FIRST_CAPTURE_BY_TICK);
            Assert.True(battle.winCampId >= 0, $"level {level} on map {battle.CurWarMap.Id}: no camp won within {MAX_TICKS} ticks");
        }
        finally
        {
            battle.End();
        }
    }
}
