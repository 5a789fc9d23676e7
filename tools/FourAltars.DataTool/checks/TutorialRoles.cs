using FourAltars.Foundation;

namespace FourAltars.DataTool.Checks;

/// <summary>The role data ids the tutorial battle fields whatever the campaign says.</summary>
public static class TutorialRoles
{
    public static readonly int[] PLAYER =
    {
        WarUtils.FIRST_PLAYER_STORY_ROLE_ID, WarUtils.SECOND_PLAYER_STORY_ROLE_ID, WarUtils.THIRD_PLAYER_STORY_ROLE_ID,
    };

    /// <summary>Computer camps 1, 2 and 3, each in role order.</summary>
    public static readonly int[][] COMPUTER_CAMPS =
    {
        new[] { 119, 105, 100 },
        new[] { 105 },
        new[] { 117 },
    };

    /// <summary>Altar indices the tutorial points the camera at; the tutorial map needs all of them.</summary>
    public static readonly int[] CAMERA_ALTARS = { 0, 1, 3, 4 };
}
