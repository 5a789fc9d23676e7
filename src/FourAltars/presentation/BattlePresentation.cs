/*
 * Turns battle events into bars, minimap entries, flags, target lines and particle effects. Troop
 * and bullet events go first to the optional inner presentation, then get their visuals here. A
 * troop's bar is created when it is sent into war, updated per frame and dropped on release.
 * Bullet events borrow a particle of the type named in the bullet's data and place it by the
 * troops involved. Without an inner presentation, flags are made and kept here, and
 * UpdateOwnFlags_PerFrame has to be called each frame to move them.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Presentation.LiveBars;
using FourAltars.Presentation.Markers;
using FourAltars.Presentation.Minimap;
using FourAltars.Presentation.Particles;

namespace FourAltars.Presentation;

/// <summary>
/// What the simulation reports, turned into the battle's bars, minimap squares, target lines and effects; the
/// unit animation and flags are handed on to the unit presentation. It reads the battle and never changes it.
/// </summary>
public sealed class BattlePresentation : IWarPresentation
{
    public readonly IWarPresentation? Units;
    private readonly LiveBarManager liveBars;
    private readonly UnitsMapManager unitsMap;
    private readonly WarParticleManager particles;
    private readonly BattleMarkers markers;
    /// <summary>
    /// Keyed by object identity, so two troops that compare equal still have separate bars.
    /// </summary>
    private readonly Dictionary<Troop, LiveBarController> bars = new(ReferenceEqualityComparer.Instance);
    /// <summary>Flags made here when no unit presentation makes them; they follow their formations every frame.</summary>
    public readonly MFList<FormationFlagCtrl> OwnFlags = new(16);

    public BattlePresentation(IWarPresentation? units, LiveBarManager liveBars, UnitsMapManager unitsMap, WarParticleManager particles, BattleMarkers markers)
    {
        Units = units;
        this.liveBars = liveBars;
        this.unitsMap = unitsMap;
        this.particles = particles;
        this.markers = markers;
    }

    public int BarCount => bars.Count;

    public LiveBarController? BarOf(Troop troop) => bars.GetValueOrDefault(troop);

    /// <summary>
    /// The same bar object goes to the bar manager and into the dictionary, so later updates made
    /// through the dictionary reach the registered bar.
    /// </summary>
    public void OnTroopSentIntoWar(Troop troop)
    {
        Units?.OnTroopSentIntoWar(troop);
        var bar = new LiveBarController(troop.data.LiveBarSize_W, troop.data.LiveBarSize_H);
        bars[troop] = bar;
        liveBars.RegisterLBCtrl(bar);
        unitsMap.RegisterUnit(troop);
    }

    public void OnTroopStand(Troop troop) => Units?.OnTroopStand(troop);

    public void OnTroopRun(Troop troop, WarPos dir) => Units?.OnTroopRun(troop, dir);

    public void OnTroopAttack(Troop troop, WarVector3 targetPos) => Units?.OnTroopAttack(troop, targetPos);

    public void OnTroopKnocked(Troop troop) => Units?.OnTroopKnocked(troop);

    public void OnTroopUpdate_PerFrame(Troop troop, bool isFormationSelected)
    {
        Units?.OnTroopUpdate_PerFrame(troop, isFormationSelected);
        if (bars.TryGetValue(troop, out LiveBarController? bar))
        {
            // The share of life left: 30 of 120 gives 0.25. A MaxLive of zero or less gives 0
            // instead of dividing.
            float live = troop.MaxLive > 0 ? troop.Live / (float)troop.MaxLive : 0f;
            bar.Update(live, new WarVector3(troop.CurWorldPos.x, troop.CurWorldPos.y, troop.StuffPosHeight));
        }
    }

    public void OnTroopReleased(Troop troop)
    {
        Units?.OnTroopReleased(troop);
        // Remove hands back the bar while taking it out, so a repeated release of the same troop
        // finds nothing and the bar is released once.
        if (bars.Remove(troop, out LiveBarController? bar))
        {
            bar.Release();
        }
    }

    /// <summary>
    /// Returns the inner presentation's flag, even when that is null; a flag is made here only when
    /// there is no inner presentation, and it joins OwnFlags so that it gets updated.
    /// </summary>
    public IFormationFlagCtrl? CreateFlag(Formation formation, bool isLocalPlayer)
    {
        IFormationFlagCtrl? flag = Units != null ? Units.CreateFlag(formation, isLocalPlayer) : null;
        if (Units == null)
        {
            FormationFlagCtrl own = FormationFlagCtrl.CreateFlag(formation);
            OwnFlags.Add(own);
            flag = own;
        }
        // Flags from either source need the camera, but only this concrete type has the field;
        // other implementations are returned untouched.
        if (flag is FormationFlagCtrl f)
        {
            f.targetCamTrans = markers.Camera;
        }
        if (isLocalPlayer)
        {
            TargetLineCtrl.CreateTargetLine(formation);
        }
        return flag;
    }

    /// <summary>The flags made here follow their formations; released ones leave.</summary>
    public void UpdateOwnFlags_PerFrame()
    {
        // Runs from the end so that removing an entry does not disturb the lower indexes still to
        // be visited.
        for (int i = OwnFlags.Count - 1; i >= 0; i--)
        {
            FormationFlagCtrl f = OwnFlags[i];
            if (f.IsReleased)
            {
                OwnFlags.FastRemoveAt(i);
                continue;
            }
            f.Update_PerFrame();
        }
    }

    // Bullets ------------------------------------------------------------------------------------------------

    public void OnBulletFire(Bullet bullet)
    {
        Units?.OnBulletFire(bullet);
        Troop? src = bullet.sourceUnit;
        // Missing bullet data counts as NONE, for which Borrow returns null and nothing is played.
        WarParticle? p = Borrow(bullet, bullet.data?.FireEffect ?? WarParticleType.NONE);
        if (p == null || src == null)
        {
            return;
        }
        // Start and end are the same point, so the effect plays in place at the shooter.
        var at = new Vector3(src.CurWorldPos.x, src.CurWorldPos.y, src.FootPosHeight);
        p.StartPlay(at, at, Facing(bullet), -1f);
    }

    public void OnBulletFly(Bullet bullet)
    {
        Units?.OnBulletFly(bullet);
        Troop? src = bullet.sourceUnit;
        Troop? target = bullet.targetUnit;
        WarParticle? p = Borrow(bullet, bullet.data?.FlyEffect ?? WarParticleType.NONE);
        if (p == null || src == null || target == null)
        {
            return;
        }
        // The data cannot be null here: a particle was borrowed, so the effect type came from it.
        // STAY_BOOM effects do not travel; they play at the source's position, at the target's
        // foot height.
        if (bullet.data!.AType == AttackType.STAY_BOOM)
        {
            var stay = new Vector3(src.CurWorldPos.x, src.CurWorldPos.y, target.FootPosHeight);
            p.StartPlay(stay, stay, Facing(bullet), -1f);
            return;
        }
        var from = new Vector3(src.CurWorldPos.x, src.CurWorldPos.y, src.BulletFireHeight);
        var to = new Vector3(target.CurWorldPos.x, target.CurWorldPos.y, target.BulletFireHeight);
        // The flight lasts as long as the bullet's ticks: their count times the tick interval.
        p.StartPlay(from, to, Facing(bullet), bullet.costTicksCount * TickManager.DEFAULT_TICK_INTERVAL);
        p.LockUnit(target);
    }

    public void OnBulletHit(Bullet bullet)
    {
        Units?.OnBulletHit(bullet);
        Troop? target = bullet.targetUnit;
        // A STAY_BOOM hit shows at the source, other hits at the target. The target is needed in
        // both cases, because its foot height sets the effect's height.
        Troop? at = bullet.data?.AType == AttackType.STAY_BOOM ? bullet.sourceUnit : target;
        WarParticle? p = Borrow(bullet, bullet.data?.HitEffect ?? WarParticleType.NONE);
        if (p == null || at == null || target == null)
        {
            return;
        }
        var pos = new Vector3(at.CurWorldPos.x, at.CurWorldPos.y, target.FootPosHeight);
        p.StartPlay(pos, pos, Quaternion.Identity, -1f);
    }

    /// <summary>
    /// Gives null for NONE or when the manager has no particle to lend, so callers must check. The
    /// camp colour is applied here, before the caller starts the effect. A type other than NONE has
    /// to come from the bullet's own data, which is read again for the colour flag.
    /// </summary>
    private WarParticle? Borrow(Bullet bullet, WarParticleType type)
    {
        if (type == WarParticleType.NONE)
        {
            return null;
        }
        WarParticle? p = particles.BorrowWarParticleInstance(type);
        if (p != null && bullet.data!.NeedCampColor)
        {
            p.UpdateColor(FromRgba(bullet.mainColor));
        }
        return p;
    }

    /// <summary>
    /// Gets the rotation for the bullet's direction from UnitFacing and copies it, component by
    /// component, into the numerics type the particles take.
    /// </summary>
    private static Quaternion Facing(Bullet bullet)
    {
        WarQuat q = UnitFacing.GetQuaternionByDir(bullet.bulletDir);
        return new Quaternion(q.x, q.y, q.z, q.w);
    }

    /// <summary>A player colour packed as 0xRRGGBBAA.</summary>
    public static Color32 FromRgba(int rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>A rebuilt squad rises where it was first deployed.</summary>
    public void OnFormationRevived(Formation formation, TroopData troopData)
    {
        WarScene? scene = WarScene.Current;
        WarParticle? p = particles.BorrowWarParticleInstance(WarParticleType.FORMATION_REVIVE);
        // Without a current scene the birth position cannot be converted to a world position, so
        // no effect is played.
        if (p == null || scene == null)
        {
            return;
        }
        // Placed 0.005 below the troop type's foot height.
        WarVector3 c = scene.ConvertScenePosToLocalWorldPos(formation.BornPos, troopData.FootPosHeight - 0.005f);
        p.StartPlay(new Vector3(c.x, c.y, c.z), Quaternion.Identity);
    }

    public void Clear()
    {
        bars.Clear();
        for (int i = 0; i < OwnFlags.Count; i++)
        {
            // Flags are released before the list is emptied, since afterwards this class could no
            // longer reach them.
            OwnFlags[i].ReleaseAll();
        }
        OwnFlags.Clear();
    }
}
