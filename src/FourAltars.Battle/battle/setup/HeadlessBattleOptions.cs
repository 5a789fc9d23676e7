using FourAltars.Battle.AI;
using FourAltars.Foundation;

namespace FourAltars.Battle.Setup;

/// <summary>What a headless battle is set up from.</summary>
public sealed class HeadlessBattleOptions
{
    public int StoryId = WarUtils.DEFAULT_STORY_ID;
    /// <summary>The story level (process level) whose campaign is played.</summary>
    public int ProcessLevel;
    /// <summary>Index into the random seed table at which the battle starts.</summary>
    public int SeedIndex;
    /// <summary>No local player: the formation AI drives every camp, the local player's included.</summary>
    public bool AllSidesByAI = true;
    /// <summary>Whether computer formations run their AI; off, only queued actions move anyone.</summary>
    public bool FormationAIActive = true;
    /// <summary>Whether the battle stops at its result, as the game does; a benchmark keeps it ticking.</summary>
    public bool StopAtResult = true;
    /// <summary>How the computer plays.</summary>
    public ComputerSkillLevel Skill = ComputerSkillLevel.Normal;
    public string PlayerName = string.Empty;
    /// <summary>Set up as the guided first battle: the tutorial's roles, deployments left to its actions.</summary>
    public bool Tutorial;
    /// <summary>
    /// The length of each driven frame in seconds, asked once per frame; none gives the fixed
    /// <see cref="HeadlessBattle.FRAME_TIME"/>. The battle's ticks must not depend on it.
    /// </summary>
    public Func<float>? FrameTimes;
    /// <summary>
    /// Called at the end of every driven frame, after the formations' per-frame update: where a
    /// presentation draws and a player's input is read, as in a window. It must not change the battle
    /// other than by queuing orders.
    /// </summary>
    public Action? AfterFrame;
    /// <summary>The story progress to play with; none gives a fresh progress that has just reached the level.</summary>
    public StoryProgress? Progress;
}
