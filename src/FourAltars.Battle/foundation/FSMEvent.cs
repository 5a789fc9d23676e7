namespace FourAltars.Foundation;

/// <summary>Events of every state machine of the program; each owner uses its own subset.</summary>
public enum FSMEvent
{
    UI_WND_SHOW = 0,
    UI_WND_HIDE = 1,
    WAR_LOAD = 2,
    WAR_READY = 3,
    WAR_START = 4,
    WAR_GOING_TO_END = 5,
    WAR_SHOW_RESULT = 6,
    WAR_END = 7,
    WAR_WAIT_TO_START = 8,
    PREV_WRA_TUT_STEP = 9,
    NEXT_WRA_TUT_STEP = 10,
    UNIT_ANIMS_START_IDLE = 11,
    UNIT_ANIMS_START_RUN = 12,
    UNIT_ANIMS_START_ATTACK = 13,
    FOR_GUARD = 14,
    FOR_MARCH = 15,
}
