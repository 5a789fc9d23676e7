/*
 * Holds the target lines and altar effects of a battle and advances both each frame. Lines arrive
 * through RegisterTargetLine, while altar effects are made here and bound to the current camera.
 * Releasing either kind only marks it; Update_PerFrame later takes it off its list, so a released
 * marker can stay listed for a while.
 */
using FourAltars.Battle.Altars;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Presentation.Markers;

/// <summary>
/// The target lines and altar effects of the running battle: made by the simulation's presentation hooks,
/// updated every frame after the formations, dropped when released. Flags live with the unit presentation.
/// </summary>
public sealed class BattleMarkers
{
    private static BattleMarkers? instance;

    public static BattleMarkers Instance => instance ??= new BattleMarkers();

    public readonly MFList<TargetLineCtrl> TargetLines = new(16);
    public readonly MFList<AltarEffectCtrl> AltarEffects = new(8);
    public BattleViewCamera? Camera;
    /// <summary>
    /// A fixed seed lets smoke be simulated before ApplyWarData supplies the battle's generator.
    /// </summary>
    public IGeneralRandom Random = new SeededGeneralRandom(0xA17A);

    /// <summary>
    /// Empties the lists without releasing their entries and keeps the camera and generator, unlike
    /// Clear.
    /// </summary>
    public void Reset()
    {
        TargetLines.Clear();
        AltarEffects.Clear();
    }

    public void ApplyWarData(BattleViewCamera camera, IGeneralRandom random)
    {
        Camera = camera;
        Random = random;
        // Effects made earlier were bound to the camera of that moment, possibly null, and could
        // not turn their banners to this one.
        for (int i = 0; i < AltarEffects.Count; i++)
        {
            AltarEffects[i].targetCamTrans = camera;
        }
    }

    public void RegisterTargetLine(TargetLineCtrl ctrl) => TargetLines.Add(ctrl);

    public AltarEffectCtrl CreateAltarEffect(Altar altar)
    {
        var ctrl = new AltarEffectCtrl();
        ctrl.Bind(altar, Camera);
        AltarEffects.Add(ctrl);
        return ctrl;
    }

    /// <summary>The effect bound to the altar, or null.</summary>
    public AltarEffectCtrl? GetAltarEffect(Altar altar)
    {
        for (int i = 0; i < AltarEffects.Count; i++)
        {
            // Release sets BindingAltar to null, so a released effect is not found even while
            // still listed.
            if (AltarEffects[i].BindingAltar == altar)
            {
                return AltarEffects[i];
            }
        }
        return null;
    }

    public void Update_PerFrame(float warDeltaTime)
    {
        for (int i = TargetLines.Count - 1; i >= 0; i--)
        {
            TargetLineCtrl line = TargetLines[i];
            if (!line.IsReleased)
            {
                line.Update_PerFrame(warDeltaTime);
            }
            // Tested again because the update itself releases a line whose formation has ended; it
            // then leaves in the same frame.
            if (line.IsReleased)
            {
                TargetLines.FastRemoveAt(i);
            }
        }
        for (int i = AltarEffects.Count - 1; i >= 0; i--)
        {
            AltarEffectCtrl a = AltarEffects[i];
            if (a.IsReleased)
            {
                AltarEffects.FastRemoveAt(i);
                continue;
            }
            a.Update_PerFrame();
            // Must follow the effect's update, which moves transRefs; otherwise the smoke would
            // trail one frame behind.
            a.SmokePSObj.EmitterPos = a.transRefs;
            a.SmokePSObj.Simulate(warDeltaTime, Random);
        }
    }

    public void Clear()
    {
        // Releasing before emptying the lists unbinds the markers for any code that still holds
        // one.
        for (int i = 0; i < TargetLines.Count; i++)
        {
            TargetLines[i].ReleaseAll();
        }
        for (int i = 0; i < AltarEffects.Count; i++)
        {
            AltarEffects[i].Release();
        }
        TargetLines.Clear();
        AltarEffects.Clear();
        Camera = null;
    }
}
