using System.Numerics;
using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Presentation;

/// <summary>
/// The drawn battle as the simulation reports to it: each troop's animation controller, handed to
/// the unit animation manager every frame, and the formations' flags. It reads the battle only.
/// </summary>
public sealed class WarUnitPresentation : IWarPresentation
{
    private readonly Dictionary<Troop, UnitMeshAnimController> controllers = new(ReferenceEqualityComparer.Instance);
    private readonly IGeneralRandom random;
    private readonly Func<int> randomValue;

    /// <summary>Flags in creation order; released ones leave at the next frame.</summary>
    public readonly List<FormationFlagCtrl> Flags = [];

    public WarUnitPresentation(IGeneralRandom presentationRandom)
    {
        random = presentationRandom;
        randomValue = () => random.Range(0, 1000);
    }

    public int ControllerCount => controllers.Count;

    public UnitMeshAnimController? ControllerOf(Troop troop) => controllers.GetValueOrDefault(troop);

    public static Quaternion ToQuaternion(WarQuat q) => new(q.x, q.y, q.z, q.w);

    public static Vector3 ToVector(WarVector3 v) => new(v.x, v.y, v.z);

    public void OnTroopSentIntoWar(Troop troop)
    {
        var o = troop.startOrientation;
        UnitMeshAnimManager.Instance.BakeNowByUType(troop.MTroopType);
        var rot = o >= 0 && o < UnitFacing.FOUR_ORIENTATION_REFS_QUATERNION.Length ? UnitFacing.FOUR_ORIENTATION_REFS_QUATERNION[o] : WarQuat.Identity;
        controllers[troop] = new UnitMeshAnimController(troop.MTroopType, ToQuaternion(rot), ToVector(troop.CurWorldPos), troop.CanFly, troop.PlayerId,
            randomValue, UnitMeshAnimManager.Instance);
    }

    public void OnTroopStand(Troop troop) => ControllerOf(troop)?.Stand();

    public void OnTroopRun(Troop troop, WarPos dir) => ControllerOf(troop)?.Run(ToQuaternion(UnitFacing.GetQuaternionByDir(dir)));

    public void OnTroopAttack(Troop troop, WarVector3 targetPos)
    {
        var d = targetPos - troop.CurWorldPos;
        ControllerOf(troop)?.Attack(ToQuaternion(UnitFacing.GetQuaternionByDir((d.x, d.y))));
    }

    public void OnTroopKnocked(Troop troop) => ControllerOf(troop)?.Beknocked();

    public void OnTroopUpdate_PerFrame(Troop troop, bool isFormationSelected)
    {
        if (controllers.TryGetValue(troop, out var ctrl))
        {
            ctrl.Update(ToVector(troop.CurWorldPos));
            UnitMeshAnimManager.Instance.UploadUnitMeshAnimCtrl(isFormationSelected, ctrl);
        }
    }

    public void OnTroopReleased(Troop troop) => controllers.Remove(troop);

    public IFormationFlagCtrl? CreateFlag(Formation formation, bool isLocalPlayer)
    {
        var flag = FormationFlagCtrl.CreateFlag(formation);
        Flags.Add(flag);
        return flag;
    }

    /// <summary>Per frame, after the formations: flags follow their formations; released flags are dropped.</summary>
    public void UpdateFlags_PerFrame()
    {
        Flags.RemoveAll(f => f.IsReleased);
        foreach (var f in Flags)
        {
            f.Update_PerFrame();
        }
    }

    // Bullets are not units: their flights and hits are drawn as effects by the battle presentation that wraps this one.
    public void OnBulletFire(Bullet bullet)
    {
    }

    public void OnBulletFly(Bullet bullet)
    {
    }

    public void OnBulletHit(Bullet bullet)
    {
    }

    public void Clear()
    {
        controllers.Clear();
        Flags.Clear();
        FormationFlagCtrl.SelectedFlag = null;
    }
}
