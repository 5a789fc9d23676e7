namespace FourAltars.UI;

/// <summary>
/// Where menu buttons reach the game flow. The boot and the battle lifecycle set these when they
/// start; a hook left unset means that flow is not running (no tutorial step to advance).
/// </summary>
public static class UIGameFlow
{
    /// <summary>Opens a battle of a story (story id, whether it is the tutorial battle).</summary>
    public static Action<int, bool>? OpenWarScene;

    /// <summary>Leaves the running battle.</summary>
    public static Action? QuitWar;

    /// <summary>Advances the running battle tutorial by one step.</summary>
    public static Action? PlayNextWarTutStep;

    /// <summary>Ends the game (the desktop closes its window); saves are already written by then.</summary>
    public static Action? QuitGame;

    /// <summary>Asks whether to quit; Quit ends the game, the other button keeps playing.</summary>
    public static void AskToQuit() =>
        UIManager.Instance.ShowConfirmationWnd("Quit the game?", "Quit", "Not now", () =>
        {
            Platform.PlatformLog.Log("Quit");
            QuitGame?.Invoke();
        }, null);

    public static void Reset()
    {
        QuitGame = null;
        OpenWarScene = null;
        QuitWar = null;
        PlayNextWarTutStep = null;
    }
}
