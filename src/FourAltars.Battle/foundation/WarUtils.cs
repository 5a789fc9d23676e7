using System.Globalization;

namespace FourAltars.Foundation;

/// <summary>Battle-wide constants, reference tables and small grid conversions.</summary>
public static partial class WarUtils
{
    public const int PLAYER_NAME_CHARACTER_LIMIT = 20;
    public const float WARSCENE_GROUND_RES_POS_Z = -0.005f;
    public const float WARSCENE_BASE_POS_Z = 0.0f;
    public const int FORMATION_ACTION_MOVE_POS_FACTOR = 1000;
    public const int BE_KNOCKED_DIST = 5;
    public const int BE_KNOCKED_ANIM_USED_TICK = 3;
    public const int BE_KNOCKED_STIFFNESS_USED_TICK = 15;
    public const float BE_KNOCKED_MIN_HEIGHT = 6.0f;
    public const float BE_KNOCKED_HEIGHT_FACTOR = 3.0f;
    public const float STANDARD_FP_VALUE_FOR_ONE_SQUAD = 600000.0f;
    public const int NORMAL_MORALE_LEVEL_INDEX = 3;
    public const int MAX_MORALE_LEVEL_INDEX = 3;
    public const float FP_WEIGHT_FACTOR_PER_MORALE_LEVEL = 0.15f;
    public const int ATK_ADD_PER_MORALE_LEVEL = 70;
    public const int DEF_ADD_PER_MORALE_LEVEL = 80;
    public const float ATK_RANGE_ENHANCE_FACTOR = 1.5f;
    public const int MIN_LONG_RANGE_UNIT_ATTACK_RANGE = 6;
    public const float DEFAULT_PLAYER_FP_WEIGHT = 9.0f;
    public const int MAX_VERT_COUNT_FOR_MESH = 2000000000;
    public const int EXPECT_MIN_TARGET_TICK_OFFSET = 0;
    public const int ALTAR_LAUNCHING_CAMP_ID = 100;
    public const int DEFAULT_STORY_ID = 1;
    public const int WAR_TUTORIAL_PROCESS_LEVEL = 0;
    /// <summary>The guided first battle always plays this map: its panels point at this map's altars and camps.</summary>
    public const int TUTORIAL_MAP_ID = 1;
    public const int FIRST_PLAYER_STORY_ROLE_ID = 100;
    public const int SECOND_PLAYER_STORY_ROLE_ID = 116;
    public const int THIRD_PLAYER_STORY_ROLE_ID = 112;
    public const int BATTLE_TUTORIAL_ROLE_INDEX = 1;
    public const int DEFAULT_ROLES_PER_CAMP = 3;
    public const int DEFAULT_SUBS_PER_FORMATION = 3;
    public const int MIN_WAR_REWARDS_PER_BATTLE = 6;
    public const int MAX_WAR_REWARDS_PER_BATTLE = 10;
    public const int FORMATION_REVIVE_TICKS = 75;

    public const int ORIENTATION_INDEX_LEFT = 0;
    public const int ORIENTATION_INDEX_UP = 1;
    public const int ORIENTATION_INDEX_RIGHT = 2;
    public const int ORIENTATION_INDEX_DOWN = 3;
    public const int ORIENTATION_INDEX_LEFT_UP = 4;
    public const int ORIENTATION_INDEX_RIGHT_UP = 5;
    public const int ORIENTATION_INDEX_RIGHT_DOWN = 6;
    public const int ORIENTATION_INDEX_LEFT_DOWN = 7;

    /// <summary>Trophy total needed to reach each level index.</summary>
    public static readonly int[] LEVEL_REFS_TROPHIES = { 0, 10, 30, 50, 70, 90, 110, 130 };

    public static readonly WarPos[] FOUR_ORIENTATION_REFS_DIRS =
    {
        new(0, -1), new(-1, 0), new(0, 1), new(1, 0),
    };

    /// <summary>Facing angles in degrees about the plane normal for LEFT, UP, RIGHT, DOWN.</summary>
    public static readonly float[] FOUR_ORIENTATION_REFS_EULER = { 90f, 0f, -90f, 180f };

    public static readonly WarPos[] EIGHT_ORIENTATION_REFS_DIRS =
    {
        new(0, -1), new(-1, 0), new(0, 1), new(1, 0),
        new(-1, -1), new(-1, 1), new(1, 1), new(1, -1),
    };

    /// <summary>The facing of angle 0: grid-up, plane +y.</summary>
    public static readonly (float x, float y) ZERO_DIRECTION = (0f, 1f);

    /// <summary>One of the four straight orientation indices; ties go vertical, (0,0) is up.</summary>
    public static int GetOrientationIndex(WarPos dir)
    {
        if (Abs(dir.Col) > Abs(dir.Row))
        {
            return dir.Col > 0 ? ORIENTATION_INDEX_RIGHT : ORIENTATION_INDEX_LEFT;
        }
        return dir.Row > 0 ? ORIENTATION_INDEX_DOWN : ORIENTATION_INDEX_UP;
    }

    /// <summary>The cell one movement step nearer the target: at most two cells per axis.</summary>
    public static WarPos GetStepToTargetPos(WarPos curPos, WarPos targetPos) =>
        new(unchecked(curPos.Row + Math.Clamp(unchecked(targetPos.Row - curPos.Row), -2, 2)),
            unchecked(curPos.Col + Math.Clamp(unchecked(targetPos.Col - curPos.Col), -2, 2)));

    /// <summary>Grid distance: the Chebyshev distance, so a diagonal neighbour is at 1.</summary>
    public static int CalSceneDistance(WarPos pos1, WarPos pos2) =>
        CalSceneDistance(pos1.Row, pos1.Col, pos2.Row, pos2.Col);

    public static int CalSceneDistance(int row1, int col1, int row2, int col2) =>
        Math.Max(Abs(unchecked(row1 - row2)), Abs(unchecked(col1 - col2)));

    /// <summary>Minutes and seconds, each at least two digits ("01:01", "100:00").</summary>
    public static string GetTimeStrFromTotalSecs(int totalSecs) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", totalSecs / 60, totalSecs % 60);

    public static string GetTimeStrFromTicks(int ticks) => GetTimeStrFromTotalSecs(ConvertTicksToSecs(ticks));

    /// <summary>Whole seconds, rounded up, at five ticks per second.</summary>
    public static int ConvertTicksToSecs(int ticks) => (int)MathF.Ceiling(ticks / 5.0f);

    // Wraps like the rest of the grid arithmetic instead of throwing on int.MinValue.
    private static int Abs(int v) => v < 0 ? unchecked(-v) : v;
}
