using FourAltars.Foundation;

namespace FourAltars.Shell;

/// <summary>
/// What a won battle's trophies do to the campaign: they may open levels, and the newest level they open
/// becomes the one the main window offers next. A level that was locked until now cannot have been won yet,
/// so it is the next step of the campaign; a win that opens nothing leaves the chosen level as it was.
/// </summary>
public static class LevelUnlock
{
    public const int NONE = -1;

    /// <summary>The newest level a trophy total of <paramref name="after"/> opens that <paramref name="before"/> kept locked, or <see cref="NONE"/>.</summary>
    public static int NewestOpened(int before, int after)
    {
        int[] needs = WarUtils.LEVEL_REFS_TROPHIES;
        for (int level = needs.Length - 1; level > 0; level--)
        {
            if (before < needs[level] && after >= needs[level])
            {
                return level;
            }
        }
        return NONE;
    }

    /// <summary>
    /// Takes a battle's changes back into the progress and, when its trophies opened a level, chooses that level
    /// (<paramref name="moveOn"/> false keeps the chosen level: the guided first battle leads to the first level
    /// whatever it opens). Returns the level opened, or <see cref="NONE"/>.
    /// </summary>
    public static int Take(UGCInfos.StoryInfos story, Battle.Setup.StoryProgress progress, bool moveOn)
    {
        int before = story.GetAllPlayerTrophies();
        story.TakeProgress(progress);
        int opened = NewestOpened(before, story.GetAllPlayerTrophies());
        if (opened != NONE && moveOn)
        {
            story.ProcessLevel = opened;
        }
        story.LevelOpenedByLastBattle = opened;
        return opened;
    }
}
