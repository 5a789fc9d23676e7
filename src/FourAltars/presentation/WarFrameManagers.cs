using FourAltars.Battle;
using FourAltars.Presentation.Input;

namespace FourAltars.Presentation;

/// <summary>
/// The battle's per-frame presentation and input managers, in the battle's fixed orders: the
/// battle click layer, the unit animation and the formation flags. Live bars, the minimap and
/// particles are not drawn by this view yet, so their steps have nothing to do.
/// </summary>
public sealed class WarFrameManagers(WarUnitPresentation presentation) : IWarFrameManagers
{
    public readonly WarUnitPresentation Presentation = presentation;

    public void ResetInput() => WarInputController.Instance.Reset();

    public void ResetPresentation()
    {
        Presentation.Clear();
        UnitMeshAnimManager.Instance.Reset();
    }

    public void ApplyWarDataBeforeFormations()
    {
    }

    public void ApplyWarDataAfterBullets()
    {
    }

    public void OnWarUpdate_Start() => WarInputController.Instance.OnWarUpdate_Start();

    public void OnWarUpdate_End() => WarInputController.Instance.OnWarUpdate_End();

    public void Update_PerFrame()
    {
        Presentation.UpdateFlags_PerFrame();
        UnitMeshAnimManager.Instance.Update_PerFrame();
    }

    public void Update_WhilePaused(float realSeconds) => UnitMeshAnimManager.Instance.Update_WhilePaused();

    public void ClearAll()
    {
        WarInputController.Instance.Clear();
        Presentation.Clear();
        UnitMeshAnimManager.Instance.Clear();
    }
}
