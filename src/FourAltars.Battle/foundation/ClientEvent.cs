namespace FourAltars.Foundation;

/// <summary>Event kinds of the event bus. Values without a publisher only keep their numbers reserved.</summary>
public enum ClientEvent
{
    CE_MATCH_LIST_UPDATED = 0,
    CE_SPECIAL_ONLINE_PLAYER_STATUS_UPDATED = 1,
    CE_CLIENT_CONNECTED = 2,
    CE_CLIENT_DISCONNECTED = 3,
    CE_CONNECTED_TO_SERVER = 4,
    CE_DISCONNECTED_FROM_SERVER = 5,
    CE_DETECTED_A_CHEATING_ACTION = 6,
    CE_MATCH_START = 7,
    CE_MY_MARVOKS_CHANGED = 8,
    CE_MY_MARVOKS_READY = 9,
    CE_WAR_LOADED = 10,
    CE_LOCAL_TICK_INFOS_UPDATE = 11,
    CE_SERVER_TICK_INFOS_UPDATE = 12,
    CE_FORMATION_DISMISSED = 13,
    CE_PLAYER_TRY_TO_MOVE_FORMATION = 14,
    CE_PLAYER_TRY_TO_ATK_ENEMY = 15,
    CE_ALTAR_CAMP_CHANGED = 16,
    CE_DISPLAYING_ROLE_CHANGED = 17,
    CE_PLAYER_NAME_CHANGED = 18,
    CE_BGM_MUTE_CHANGED = 19,
    CE_SOUND_MUTE_CHANGED = 20,
    CE_STORY_INFOS_CHANGED = 21,
    CE_STORY_ROLE_INFOS_CHANGED = 22,

    /// <summary>The desktop preferences changed (volumes, window, palette, keys); the argument is the preferences.</summary>
    CE_DESKTOP_PREFS_CHANGED = 23,
}
