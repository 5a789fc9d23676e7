/*
 * Maps a tutorial state to the title and body of its panel, and a panel kind to its button
 * caption. TutorialPanel asks for all of these in its constructor, except that a Task panel
 * returns before it builds a button. Bodies that announce squads come back with their placeholders
 * still open, and the numbers go in later through the panel's SetBody. Because the English
 * sentence is itself the lookup key, rewording one here also changes the key its translations must
 * be stored under.
 */
using FourAltars.Foundation;

namespace FourAltars.UI;

/// <summary>
/// The localisation keys of the tutorial's instruction panels (English text is the key). Each panel names
/// the mouse button, gesture or key of the desktop controls that its step waits for.
/// </summary>
public static class TutorialTexts
{
    /// <summary>Panels that announce squads: {0} the number that came, {1} the altar card they came by (the player's own come at two spawns, so theirs names no altar).</summary>
    public const string ENEMY_SQUADS_ARRIVED = "{0} enemy squads have entered the field by altar {1}.";
    /// <summary>
    /// Body returns the plural sentence for DEPLOY_FIRST_ENEMY, so this one has to be set by a
    /// caller when a single squad comes. It shows no count, yet the altar is still placeholder {1}:
    /// the count must be passed first all the same, or the altar would land in the wrong position.
    /// </summary>
    public const string ENEMY_SQUAD_ARRIVED = "One enemy squad has entered the field by altar {1}.";
    /// <summary>
    /// Body gives this for DEPLOY_SECOND_ENEMY. With the arguments 3 and 2 it reads "Another enemy
    /// commander joins: 3 squads by altar 2."
    /// </summary>
    public const string MORE_ENEMY_SQUADS_ARRIVED = "Another enemy commander joins: {0} squads by altar {1}.";
    /// <summary>
    /// Used for DEPLOY_THIRD_ENEMY. It keeps the argument order of the sentence above, count and
    /// then altar, so both can be filled in the same way.
    /// </summary>
    public const string LAST_ENEMY_SQUADS_ARRIVED = "The last enemy commander is here: {0} squads by altar {1}.";
    /// <summary>
    /// Needs the count alone: with 4 it reads "4 more squads of yours have arrived at your end of
    /// the field." Body gives it for DEPLOY_PLAYER_REMAINED_SQUADS.
    /// </summary>
    public const string OWN_SQUADS_ARRIVED = "{0} more squads of yours have arrived at your end of the field.";

    /// <summary>
    /// States without an arm get "Good luck", and Body has a matching fallback. FINISHED_TUT relies
    /// on this: its panel shows "Good luck" and "Take four altars to win!", with Close as its
    /// button, while FINISHING_TUT has arms of its own. A new tutorial state therefore needs an arm
    /// here, one in Body and a look at TutorialPanel.KindOf, which treats unlisted states as Read;
    /// a forgotten arm raises no error and just shows the closing words.
    /// </summary>
    public static string Title(FSMState state) => state switch
    {
        FSMState.WELCOME_WAR_TUT => "Welcome, Commander",
        FSMState.CAMERA_TUT => "Look around",
        FSMState.MINIMAP_TUT => "The minimap",
        FSMState.MARCHING_TUT_SELECT => "Select a squad",
        FSMState.MARCHING_TUT_ACTION => "March",
        FSMState.WAITING_CAPTURE_ONE_FLAG => "Capture the altar",
        FSMState.ALTAR_CARDS_TUT => "The altar cards",
        FSMState.WAR_GOAL => "Hold four altars",
        FSMState.BOX_SELECT_TUT => "Select with a box",
        FSMState.GROUP_STORE_TUT => "Make a group",
        FSMState.GROUP_RECALL_TUT => "Call the group",
        FSMState.DEPLOY_FIRST_ENEMY => "Enemies approach",
        FSMState.PAUSE_TUT => "Pause",
        FSMState.ATK_TUT_SELECT => "Select your squads",
        FSMState.ATK_TUT_ACTION => "Attack",
        FSMState.WAITING_ATK_FINISHING => "Fight",
        FSMState.DEPLOY_SECOND_ENEMY => "A second enemy",
        FSMState.DEPLOY_THIRD_ENEMY => "A third enemy",
        FSMState.DEPLOY_PLAYER_REMAINED_SQUADS => "Reinforcements",
        FSMState.FINISHING_TUT => "You are ready",
        _ => "Good luck",
    };

        /// <summary>A panel's text; the one-button scheme orders with the same button that selects.</summary>
    public static string Body(FSMState state, bool oneButton) => state switch
    {
        FSMState.WELCOME_WAR_TUT => "Your squads wait for orders. This battle shows you how to lead them.",
        FSMState.CAMERA_TUT => "Hold the right or middle mouse button and drag to move the view, or use the arrow keys or WASD. Turn the mouse wheel to zoom.",
        FSMState.MINIMAP_TUT => "The minimap at the bottom left shows the whole field. Click it to look at that place.",
        FSMState.MARCHING_TUT_SELECT => "Left-click one of your squads to select it.",
        FSMState.MARCHING_TUT_ACTION => oneButton
            ? "Now click a cell on the field: the squad marches there."
            : "Right-click the ground: the selected squad marches there and stays selected.",
        FSMState.WAITING_CAPTURE_ONE_FLAG => oneButton
            ? "March onto the altar to capture it."
            : "Right-click the marked altar to send your squad onto it. A squad standing on a free altar captures it.",
        FSMState.ALTAR_CARDS_TUT => "The cards at the top are the altars, numbered as on the field. A card takes its holder's colour, crossed swords mean a fight for it, and DEF or ATK is the bonus it gives.",
        FSMState.WAR_GOAL => "Whoever holds four altars at once wins the battle. The five rings on the minimap show where the altars stand.",
        FSMState.BOX_SELECT_TUT => "Press the left mouse button on empty ground and drag a box around your squads to select them all (Ctrl+A selects every squad).",
        FSMState.GROUP_STORE_TUT => "Press Ctrl+1: the selected squads become group 1.",
        FSMState.GROUP_RECALL_TUT => "Press Esc to clear the selection, then press 1 to select group 1 again. Pressing 1 twice quickly looks at the group.",
        FSMState.DEPLOY_FIRST_ENEMY => ENEMY_SQUADS_ARRIVED,
        FSMState.PAUSE_TUT => "Press Space to pause the battle. While it stands still you can still select squads and give orders.",
        FSMState.ATK_TUT_SELECT => "Select your squads: drag a box around them, or press 1.",
        FSMState.ATK_TUT_ACTION => oneButton
            ? "Click the enemy squad to attack it."
            : "Right-click an enemy squad: every selected squad attacks it. Press Space to let the battle run again.",
        FSMState.WAITING_ATK_FINISHING => "Destroy every enemy squad. If nothing moves, the battle is paused: press Space.",
        FSMState.DEPLOY_SECOND_ENEMY => MORE_ENEMY_SQUADS_ARRIVED,
        FSMState.DEPLOY_THIRD_ENEMY => LAST_ENEMY_SQUADS_ARRIVED,
        FSMState.DEPLOY_PLAYER_REMAINED_SQUADS => OWN_SQUADS_ARRIVED,
        FSMState.FINISHING_TUT => "Lost squads return after 15 seconds. Press F1 to see every control. From now on you may retreat (top right).",
        _ => "Take four altars to win!",
    };

    /// <summary>The button of a panel: Next for what is read, Skip for what is to be done, Close on the last.</summary>
    public static string Button(TutorialPanelKind kind) => kind switch
    {
        TutorialPanelKind.Read => "Next",
        TutorialPanelKind.Practice => "Skip",
        TutorialPanelKind.Last => "Close",
        _ => "",
    };
}
