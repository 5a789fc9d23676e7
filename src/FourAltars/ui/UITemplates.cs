/*
 * Maps window names to factories, so a window can be requested by name without the caller
 * constructing it. RegisterAll hands the manager one lambda per name, and no window is constructed
 * until its lambda runs.
 */
namespace FourAltars.UI;

/// <summary>The window templates of this folder, registered with the window manager in one place.</summary>
public static class UITemplates
{
    /// <summary>
    /// A window and its callers share these constants: UISettings gives SETTINGS to its base
    /// constructor, and UIWar passes PAUSE_MENU to CreateWindow.
    /// </summary>
    public const string MAIN_SCENE = "UIMainScene";
    public const string MAP_LIST = "UIMapList";
    public const string ROLE_LIST = "UIRoleList";
    public const string SETTINGS = "UISettings";
    public const string PLAYER_NAME_SETTINGS = "UIPlayerNameSettings";
    public const string CREDIT = "UICredit";
    public const string CONFIRMATION = "UIConfirmation";
    public const string PAUSE_MENU = "UIPauseMenu";
    public const string REPLAYS = "UIReplays";
    public const string REPLAY_WATCH = "UIReplayWatch";

    /// <summary>
    /// A new window needs both a constant above and a line here. Each lambda constructs a new
    /// instance whenever it is invoked.
    /// </summary>
    public static void RegisterAll(UIManager ui)
    {
        ui.RegisterTemplate(MAIN_SCENE, () => new UIMainScene());
        ui.RegisterTemplate(MAP_LIST, () => new UIMapList());
        ui.RegisterTemplate(ROLE_LIST, () => new UIRoleList());
        ui.RegisterTemplate(SETTINGS, () => new UISettings());
        ui.RegisterTemplate(PLAYER_NAME_SETTINGS, () => new UIPlayerNameSettings());
        ui.RegisterTemplate(CREDIT, () => new UICredit());
        ui.RegisterTemplate(CONFIRMATION, () => new UIConfirmation());
        ui.RegisterTemplate(PAUSE_MENU, () => new UIPauseMenu());
        ui.RegisterTemplate(REPLAYS, () => new UIReplays());
        ui.RegisterTemplate(REPLAY_WATCH, () => new UIReplayWatch());
    }
}
