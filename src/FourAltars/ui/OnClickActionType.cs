/*
 * Names the actions that NP2OnClickActionCtrl.OnClick carries out; a new member has no effect
 * until that switch gets a case for it.
 */
namespace FourAltars.UI;

/// <summary>What a button with a generic click action does.</summary>
public enum OnClickActionType
{
    NONE = 0,
    ENTER_4P_DEFAULT_STORY = 1,
    QUIT_WAR = 2,
    CLOSE_ON_TOP_WND = 3,
    OPEN_MAP_LIST_WND = 4,
    TOGGLE_BGM = 5,
    TOGGLE_SOUND = 6,
    OPEN_SETTINGS_WND = 7,
    OPEN_PLAYER_NAME_SETTINGS_WND = 8,
    PLAY_NEXT_WAR_TUT_STEP = 9,
    OPEN_CREDITS_PAGE = 10,
    GOTO_PRIVACY_URL = 11,
    STORE_REVIEW = 12,
    GOTO_FACEBOOK = 13,
    GOTO_YOUTUBE = 14,
    OPEN_REPLAYS = 15,
}
