/*
 * Lets a button carry its action as an enum value instead of its own handler. Attach creates the
 * controller and hooks OnClick to the button, and OnClick then dispatches on the value. Windows
 * are opened and closed through UIManager, battles and web addresses go through its Flow, and the
 * sound switches change UserInfos. The UIManager and its Flow must therefore be in place before a
 * click arrives.
 */
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>A generic click action carried by a button: open a window, toggle a switch, start a battle...</summary>
public sealed class NP2OnClickActionCtrl
{
    /// <summary>
    /// Read at the moment of the click, so changing it after Attach changes what the button does.
    /// </summary>
    public OnClickActionType ClickActionType;

    public NP2OnClickActionCtrl(OnClickActionType type)
    {
        ClickActionType = type;
    }

    /// <summary>Makes a button run the action when clicked.</summary>
    public static NP2OnClickActionCtrl Attach(UIButton button, OnClickActionType type)
    {
        var ctrl = new NP2OnClickActionCtrl(type);
        // This assignment replaces the handler the button had. The button's delegate also keeps
        // the controller alive, so the caller may drop the returned object.
        button.OnClicked = ctrl.OnClick;
        return ctrl;
    }

    public void OnClick()
    {
        // There is no default case, so a value without a case does nothing, just like NONE.
        switch (ClickActionType)
        {
            case OnClickActionType.NONE:
                break;
            case OnClickActionType.ENTER_4P_DEFAULT_STORY:
                // The tutorial step is marked finished and saved before the battle opens, so that
                // progress is already stored when the scene changes.
                UserInfos.Instance.FinishTutorial(UserInfos.TutorialStep.START_BATTLE_BTN);
                UserInfos.Instance.Save();
                UIManager.Instance.Flow.OpenWarScene(WarUtils.DEFAULT_STORY_ID, false);
                break;
            case OnClickActionType.QUIT_WAR:
                UIManager.Instance.Flow.QuitWar();
                break;
            case OnClickActionType.CLOSE_ON_TOP_WND:
                UIManager.Instance.DestroyOnTopWindow();
                break;
            case OnClickActionType.OPEN_MAP_LIST_WND:
                UIManager.Instance.CreateAndShowWindow(UITemplates.MAP_LIST);
                break;
            case OnClickActionType.TOGGLE_BGM:
                // Each switch is saved straight after it is flipped, since nothing else in this
                // action would store the new setting.
                UserInfos.Instance.ToggleBGM();
                UserInfos.Instance.Save();
                break;
            case OnClickActionType.TOGGLE_SOUND:
                UserInfos.Instance.ToggleSound();
                UserInfos.Instance.Save();
                break;
            case OnClickActionType.OPEN_SETTINGS_WND:
                UIManager.Instance.CreateAndShowWindow(UITemplates.SETTINGS);
                break;
            case OnClickActionType.OPEN_PLAYER_NAME_SETTINGS_WND:
                UIManager.Instance.CreateAndShowWindow(UITemplates.PLAYER_NAME_SETTINGS);
                break;
            case OnClickActionType.PLAY_NEXT_WAR_TUT_STEP:
                UIManager.Instance.Flow.PlayNextWarTutorialStep();
                break;
            case OnClickActionType.OPEN_CREDITS_PAGE:
                UIManager.Instance.CreateAndShowWindow(UITemplates.CREDIT);
                break;
            case OnClickActionType.OPEN_REPLAYS:
                UIManager.Instance.CreateAndShowWindow(UITemplates.REPLAYS);
                break;
            case OnClickActionType.GOTO_PRIVACY_URL:
                OpenLink(UIWebLinks.PrivacyUrl);
                break;
            case OnClickActionType.STORE_REVIEW:
                OpenLink(UIWebLinks.StoreUrl);
                break;
            case OnClickActionType.GOTO_FACEBOOK:
                OpenLink(UIWebLinks.SocialUrl);
                break;
            case OnClickActionType.GOTO_YOUTUBE:
                OpenLink(UIWebLinks.VideoUrl);
                break;
        }
    }

    /// <summary>Opens an address through the game; an empty one is logged and ignored.</summary>
    private static void OpenLink(string? url)
    {
        // Null, empty and blank addresses all stop here, so Flow.OpenUrl gets only text with
        // something in it.
        if (string.IsNullOrWhiteSpace(url))
        {
            PlatformLog.LogError("Browser: no address configured");
            return;
        }
        UIManager.Instance.Flow.OpenUrl(url);
    }
}
