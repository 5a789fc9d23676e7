using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Presentation.Camera;

namespace FourAltars.StandIn;

/// <summary>Where the view opens for the player: over the first of their own squads, as the battle window opens it.</summary>
public static class StandInCamera
{
    public static void FocusOnOwnSquads(WarCamera camera)
    {
        var forms = FormationManager.Instance.FormationsList;
        for (int i = 0; forms != null && i < forms.Count; i++)
        {
            if (forms[i].PlayerId == PlayerManager.MyId && forms[i].CurMainTroop is Troop t)
            {
                camera.Ctrls.FocusOn(t.CurWorldPos);
                camera.Ctrls.DefaultMovePos = camera.View.LocalPosition;
                return;
            }
        }
    }
}
