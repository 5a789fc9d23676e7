using FourAltars.Battle.Setup;
using FourAltars.Platform;

namespace FourAltars.Battle;

/// <summary>
/// Everything the battle lifecycle needs from outside the simulation: clocks, the general random source, the saved
/// user state, windows, the loading screen, scenes and the per-battle presentation managers. The desktop build
/// wires the real ones; a headless battle leaves the presentation hooks as no-ops.
/// </summary>
public interface IWarManagerHost
{
    IPlatformClock Clock { get; }

    IGeneralRandom GeneralRandom { get; }

    /// <summary>The battle's seed index when chosen from outside (a reproducible run); null draws it from the general random source.</summary>
    int? SeedIndex => null;

    /// <summary>The story whose battle is being opened (a saved battle being taken up brings its own).</summary>
    int StoryId { get; }

    /// <summary>The story of the given id with a copy of the user's saved progress of it.</summary>
    Story CreateStory(int storyId);

    /// <summary>Copies the battle's changes to the progress (morale drawn, trophies won) into the user's progress.</summary>
    void TakeStoryProgress(StoryProgress progress);

    string PlayerName { get; }

    /// <summary>Saves the battle as it goes and takes a saved one up again; none keeps nothing.</summary>
    Snapshot.IBattleKeeper? Keeper => null;

    /// <summary>How the computer plays the battle, as the player chose it before the battle.</summary>
    AI.ComputerSkillLevel ComputerSkill => AI.ComputerSkillLevel.Normal;

    /// <summary>The user's tutorial step WAR is finished.</summary>
    bool IsWarTutorialFinished { get; }

    /// <summary>Marks the tutorial step WAR finished and saves the user settings.</summary>
    void MarkWarTutorialFinishedAndSave();

    void SaveStoryProgress();

    /// <summary>The scene's camera, the map objects root and the camera's limits; null in a headless battle.</summary>
    IWarCamera? MainCamera { get; }

    IWarMapObjsRoot? MapObjsRoot { get; }

    /// <summary>The managers drawn per frame and reset, wired and cleared per battle, each in the battle's fixed order.</summary>
    IWarFrameManagers FrameManagers { get; }

    IWarShell Shell { get; }
}

/// <summary>The game shell as the battle lifecycle uses it: windows, the loading screen, scenes and memory.</summary>
public interface IWarShell
{
    void SetAntiAliasing(int level);

    void StartLoadingScreen(string text, Action callback, Func<float>? progressSource);

    bool IsLoadingScreenShowing { get; }

    void DismissLoadingScreen();

    void CloseAllWindows();

    /// <summary>Loads the named scene, replacing the current one.</summary>
    void LoadScene(string sceneName);

    void LoadMainScene();

    /// <summary>Creates the battle HUD "UIWar"; null when there is none.</summary>
    object? CreateWarPlayUI();

    void ShowWarPlayUI(object wnd);

    void DestroyWarPlayUI(object wnd);

    /// <summary>Creates and shows the result window "UIWarResult".</summary>
    void ShowWarResultUI();

    /// <summary>Creates the "BattleTut" object carrying the battle tutorial; returns it so it can be destroyed.</summary>
    object? CreateBattleTutorial();

    void DestroyBattleTutorial(object tutorial);

    void ReleaseUnusedAssetsAndCollect();
}

/// <summary>The presentation and input managers of a battle, in the battle's fixed orders.</summary>
public interface IWarFrameManagers
{
    /// <summary>Input controller first; then, after the simulation managers, live bars, unit animation, minimap, particles.</summary>
    void ResetInput();

    void ResetPresentation();

    /// <summary>Live bars and minimap (before the formations are deployed).</summary>
    void ApplyWarDataBeforeFormations();

    /// <summary>Particles (after the bullets).</summary>
    void ApplyWarDataAfterBullets();

    void OnWarUpdate_Start();

    void OnWarUpdate_End();

    /// <summary>Live bars, unit animation and minimap, after the formations' per-frame update.</summary>
    void Update_PerFrame();

    /// <summary>
    /// A display frame of a paused battle (no battle frame runs): what must still move in real time, such as
    /// the markers that point at what the player is asked to click. Nothing by default.
    /// </summary>
    void Update_WhilePaused(float realSeconds)
    {
    }

    /// <summary>Input controller, particles, live bars, unit animation, minimap.</summary>
    void ClearAll();
}
