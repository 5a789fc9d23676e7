using FourAltars.Presentation.Input;
using FourAltars.Battle;
using FourAltars.Presentation.Particles;
using FourAltars.Tutorial;

namespace FourAltars.Shell;

/// <summary>
/// The glue between the battle lifecycle and the guided first battle, made with the game. The game's shell forwards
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

    /// <summary>The next button of a tutorial panel: the running tutorial goes on a step; nothing when none runs.</summary>
    public void PlayNextStep() => BattleTutorialCtrl.PlayNextWarTutorialStep();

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
