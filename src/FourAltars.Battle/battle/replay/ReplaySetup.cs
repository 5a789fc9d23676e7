using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Data;

namespace FourAltars.Battle.Replay;

/// <summary>Between a battle and its replay: the header a running battle is recorded under, and the options that set a recorded one up again.</summary>
public static class ReplaySetup
{
    /// <summary>A headless battle set up as the recording was (its progress, seed, skill and the guided battle's roles). The catalogues must be loaded.</summary>
    public static HeadlessBattleOptions OptionsOf(BattleReplay replay)
    {
        var options = new HeadlessBattleOptions
        {
            StoryId = replay.StoryId,
            ProcessLevel = replay.ProcessLevel,
            SeedIndex = replay.SeedIndex,
            AllSidesByAI = replay.AllSidesByAI,
            FormationAIActive = replay.FormationAIActive,
            Skill = replay.Skill,
            Tutorial = replay.Tutorial,
        };
        if (replay.Progress != null)
        {
            options.Progress = replay.Progress.ToProgress(StoryManager.Instance.GetStoryDataByStoryId(replay.StoryId));
        }
        return options;
    }

    /// <summary>The header of a battle of the game, once its players stand.</summary>
    public static BattleReplay HeaderOf(WarManager war, ulong dataVersion, long startedUnixMs)
    {
        bool tutorial = war.CheckIfTutorialBattle();
        var header = new BattleReplay
        {
            DataVersion = dataVersion,
            StoryId = war.curStory.data.Id,
            ProcessLevel = war.SetupProgress.ProcessLevel,
            MapId = war.curWarMap.Id,
            SeedIndex = war.SeedIndex,
            AllSidesByAI = PlayerManager.MyId < 0,
            FormationAIActive = !tutorial,
            Skill = TickManager.Instance.computerSkill.Level,
            Tutorial = tutorial,
            StartedUnixMs = startedUnixMs,
            Progress = war.SetupProgress,
        };
        AddCamps(header, war.playerManager!);
        return header;
    }

    /// <summary>The header of a headless battle (the battle verb, a battle taken over from a replay).</summary>
    public static BattleReplay HeaderOf(HeadlessBattle battle, ulong dataVersion, long startedUnixMs)
    {
        var header = new BattleReplay
        {
            DataVersion = dataVersion,
            StoryId = battle.Options.StoryId,
            ProcessLevel = battle.Options.Progress?.ProcessLevel ?? battle.Options.ProcessLevel,
            MapId = battle.CurWarMap.Id,
            SeedIndex = battle.Options.SeedIndex,
            AllSidesByAI = battle.Options.AllSidesByAI,
            FormationAIActive = battle.Options.FormationAIActive,
            Skill = battle.Options.Skill,
            Tutorial = battle.Options.Tutorial,
            StartedUnixMs = startedUnixMs,
            Progress = battle.Options.Progress != null ? ReplayProgress.Of(battle.Options.Progress) : null,
        };
        AddCamps(header, battle.PlayerMgr);
        return header;
    }

    private static void AddCamps(BattleReplay header, PlayerManager players) => header.Camps.AddRange(CampsOf(players));

    /// <summary>The battle's players as a replay lists them, in player order.</summary>
    public static List<ReplayCamp> CampsOf(PlayerManager players)
    {
        var camps = new List<ReplayCamp>(players.PlayerCount);
        for (int i = 0; i < players.PlayerCount; i++)
        {
            PlayerInfos p = players.GetPlayerInfosByIndex(i);
            var roles = new List<int>(p.StoryRolesList.Count);
            for (int r = 0; r < p.StoryRolesList.Count; r++)
            {
                roles.Add(p.StoryRolesList[r].roleData.Id);
            }
            camps.Add(new ReplayCamp(p.CampId, p.PlayerId, p.PlayerId == PlayerManager.MyId, roles));
        }
        return camps;
    }
}
