using FourAltars.Presentation.Input;
using FourAltars.Battle;
using FourAltars.Presentation.Particles;
using FourAltars.Tutorial;

namespace FourAltars.Shell;

/// <summary>
/// The glue between the battle lifecycle and the guided first battle. The game's shell forwards
/// <see cref="IWarShell.CreateBattleTutorial"/> and <see cref="IWarShell.DestroyBattleTutorial"/> here, and the
/// battle scene calls <see cref="OnFrameUpdate"/> once per frame after the battle's own frame, which gives the
/// tutorial its per-frame update and then removes a finished tutorial at the end of that frame.
/// </summary>
public sealed class BattleTutorialHost
{
    /// <summary>The name of the object that carries the tutorial in the battle scene.</summary>
    public const string BATTLE_TUT_OBJECT_NAME = "BattleTut";

    /// <summary>The battle's particle pool as the tutorial sees it; null runs the tutorial without markers.</summary>
    public ITutorialMarkerSource? Markers;

    /// <summary>The view, pause and groups of the player's controls; null runs the practice steps on their skip buttons.</summary>
    public IBattleControlsView? Controls;

    /// <summary>
    /// Plugs the tutorial into the game's battle shell and battle scenes (once, when the game is built); the
    /// returned host takes the battle view's particle pool in <see cref="Markers"/>.
    /// </summary>
    public static BattleTutorialHost InstallInGame()
    {
        var host = new BattleTutorialHost();
        GameWarShell.CreateTutorial = host.CreateBattleTutorial;
        GameWarShell.DestroyTutorial = host.DestroyBattleTutorial;
        BattleSceneController.AfterBattleFrame = _ => host.OnFrameUpdate();
        return host;
    }

    /// <summary>Takes the tutorial out of the game's battles again.</summary>
    public static void UninstallFromGame()
    {
        GameWarShell.CreateTutorial = null;
        GameWarShell.DestroyTutorial = null;
        BattleSceneController.AfterBattleFrame = null;
    }

    /// <summary>Creates the tutorial of the running battle in its first step; null when no battle runs.</summary>
    public object? CreateBattleTutorial()
    {
        WarManager? war = WarManager.Instance;
        if (war == null)
        {
            return null;
        }
        return new BattleTutorialCtrl(war, Markers, Controls);
    }

    /// <summary>Removes the tutorial at once; nothing when it has already removed itself.</summary>
    public void DestroyBattleTutorial(object tutorial)
    {
        if (tutorial is BattleTutorialCtrl ctrl)
        {
            ctrl.Destroy();
        }
    }

    /// <summary>The tutorial's frame, after the battle's; a finished tutorial goes at the end of it.</summary>
    public void OnFrameUpdate()
    {
        BattleTutorialCtrl? ctrl = BattleTutorialCtrl.Instance;
        if (ctrl == null)
        {
            return;
        }
        ctrl.OnFrameUpdate();
        if (ctrl.IsDestroyRequested)
        {
            ctrl.Destroy();
        }
    }
}
