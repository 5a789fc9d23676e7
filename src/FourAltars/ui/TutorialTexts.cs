using FourAltars.Foundation;

namespace FourAltars.UI;

/// <summary>The localisation keys of the tutorial's instruction panels (English text is the key).</summary>
public static class TutorialTexts
{
    public static string Title(FSMState state) => state switch
    {
        FSMState.WELCOME_WAR_TUT => "Welcome, Commander",
        FSMState.MARCHING_TUT_SELECT => "Select a squad",
        FSMState.MARCHING_TUT_ACTION => "March",
        FSMState.WAITING_CAPTURE_ONE_FLAG => "Capture the altar",
        FSMState.WAR_GOAL => "Hold four altars",
        FSMState.DEPLOY_FIRST_ENEMY => "Enemies approach",
        FSMState.ATK_TUT_SELECT => "Select a squad",
        FSMState.ATK_TUT_ACTION => "Attack",
        FSMState.WAITING_ATK_FINISHING => "Fight",
        FSMState.DEPLOY_SECOND_ENEMY => "A second enemy",
        FSMState.DEPLOY_THIRD_ENEMY => "A third enemy",
        FSMState.DEPLOY_PLAYER_REMAINED_SQUADS => "Reinforcements",
        FSMState.FINISHING_TUT => "You are ready",
        _ => "Good luck",
    };

    public static string Body(FSMState state) => state switch
    {
        FSMState.WELCOME_WAR_TUT => "Your squads wait for orders. Let us learn to lead them.",
        FSMState.MARCHING_TUT_SELECT => "Click one of your squads to select it.",
        FSMState.MARCHING_TUT_ACTION => Presentation.Input.WarSceneInput.OneButtonScheme
            ? "Now click a cell on the field: the squad marches there."
            : "Now right-click a cell on the field: the squad marches there.",
        FSMState.WAITING_CAPTURE_ONE_FLAG => "March onto the altar to capture it.",
        FSMState.WAR_GOAL => "Whoever holds four altars at once wins the battle.",
        FSMState.DEPLOY_FIRST_ENEMY => "An enemy squad has entered the field.",
        FSMState.ATK_TUT_SELECT => "Select one of your squads again.",
        FSMState.ATK_TUT_ACTION => Presentation.Input.WarSceneInput.OneButtonScheme
            ? "Click the enemy squad to attack it."
            : "Right-click the enemy squad to attack it.",
        FSMState.WAITING_ATK_FINISHING => "Destroy the enemy squad.",
        FSMState.DEPLOY_SECOND_ENEMY => "Another enemy commander joins the battle.",
        FSMState.DEPLOY_THIRD_ENEMY => "The last enemy commander is here.",
        FSMState.DEPLOY_PLAYER_REMAINED_SQUADS => "The rest of your squads have arrived.",
        FSMState.FINISHING_TUT => "Lost squads return after 15 seconds. Retreat is now possible.",
        _ => "Take four altars to win!",
    };
}
