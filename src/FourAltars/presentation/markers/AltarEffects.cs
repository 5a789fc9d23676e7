using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Data;
using FourAltars.Presentation.Particles;

namespace FourAltars.Presentation.Markers;

/// <summary>The altars' presentation: an effect that follows each altar, and the burst when one changes hands.</summary>
public sealed class AltarEffects : IAltarEffects
{
    private readonly BattleMarkers markers;
    private readonly WarParticleManager particles;

    public AltarEffects(BattleMarkers markers, WarParticleManager particles)
    {
        this.markers = markers;
        this.particles = particles;
    }

    public void CreateAltarEffectObjs(Altar altar)
    {
        // An altar's bonus is rebuilt in place; its effect is made once.
        if (markers.GetAltarEffect(altar) == null)
        {
            markers.CreateAltarEffect(altar);
        }
    }

    public void ShowCampChangedEffect(Altar altar, bool occupiedByMe)
    {
        WarParticle? p = particles.BorrowWarParticleInstance(occupiedByMe ? WarParticleType.ALTAR_OCCUPIED : WarParticleType.ALTAR_LOST);
        if (p == null)
        {
            return;
        }
        WarScene? scene = WarScene.Current;
        WarVector3 c = scene != null ? scene.ConvertScenePosToLocalWorldPos(altar.CenterPos, AltarEffectCtrl.GROUND_HEIGHT) : default;
        p.StartPlay(new Vector3(c.x, c.y, c.z), Quaternion.Identity);
    }

    public void ReleaseResources(Altar altar) => markers.GetAltarEffect(altar)?.Release();
}
