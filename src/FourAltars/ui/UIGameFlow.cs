namespace FourAltars.UI;

/// <summary>The question asked before the game ends.</summary>
public static class UIGameFlow
{
    /// <summary>Asks whether to quit; Quit ends the game, the other button keeps playing.</summary>
    public static void AskToQuit() =>
        UIManager.Instance.ShowConfirmationWnd("Quit the game?", "Quit", "Not now", () =>
        {
            Platform.PlatformLog.Log("Quit");
            UIManager.Instance.Flow.QuitGame();
        }, null);
}
