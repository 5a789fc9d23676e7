using FourAltars.Battle;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Shell;

/// <summary>What a battle of the game needs from outside: clocks, saved user state, the shell and the view.</summary>
public sealed class GameWarHost : IWarManagerHost
{
    private static readonly NullWarShell NoPresentation = new();

    public GameWarHost(IPlatformClock clock, IGeneralRandom random, IGameWindow window, BattleTutorialHost tutorial, LoadingController loading)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(random);
        Clock = clock;
        GeneralRandom = random;
        Loading = loading;
        Shell = new GameWarShell(window, tutorial, loading);
    }

    /// <summary>The game's loading overlay, over the change into and out of a battle.</summary>
    public LoadingController Loading { get; }

    public IPlatformClock Clock { get; }

    public IGeneralRandom GeneralRandom { get; }

    /// <summary>The story of the battle the game opens next: the one the player chose last.</summary>
    public int StoryId { get; set; } = WarUtils.DEFAULT_STORY_ID;

    /// <summary>Every battle's seed index, as given on the command line; null draws one per battle.</summary>
    public int? SeedIndex { get; set; }

    public IWarCamera? MainCamera { get; set; }

    public IWarMapObjsRoot? MapObjsRoot { get; set; }

    /// <summary>The view's per-battle managers; a headless game has none.</summary>
    public IWarFrameManagers FrameManagers { get; set; } = NoPresentation;

    public IWarShell Shell { get; }

    /// <summary>Saves the battles the player fights and takes a saved one up again; none keeps nothing.</summary>
    public SavedBattleKeeper? Keeper { get; set; }

    Battle.Snapshot.IBattleKeeper? IWarManagerHost.Keeper => Keeper;

    public Story CreateStory(int storyId) =>
        new(StoryManager.Instance.GetStoryDataByStoryId(storyId), UGCInfos.Instance.GetStoryInfosByStoryId(storyId).ToProgress());

    /// <summary>The battle's changes come back; trophies that open a level move the story on to it, except after the guided first battle.</summary>
    public void TakeStoryProgress(StoryProgress progress) =>
        LevelUnlock.Take(UGCInfos.Instance.GetStoryInfosByStoryId(progress.StoryId), progress, moveOn: WarManager.Instance?.CheckIfTutorialBattle() != true);

    public string PlayerName => UserInfos.Instance.PlayerName;

    public Battle.AI.ComputerSkillLevel ComputerSkill => GameUser.GetComputerSkill();

    public bool IsWarTutorialFinished => UserInfos.Instance.GetTutorialStatus(UserInfos.TutorialStep.WAR) != 0;

    public void MarkWarTutorialFinishedAndSave()
    {
        UserInfos.Instance.FinishTutorial(UserInfos.TutorialStep.WAR);
        UserInfos.Instance.Save();
    }

    public void SaveStoryProgress() => UGCInfos.Instance.Save();
}
