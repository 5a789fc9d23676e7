using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>
/// What the simulation tells the battle's presentation (unit animation, live bars, minimap, flags, target lines,
/// particles). Implementations only read the simulation; none of these calls may draw from MyRandom.
/// </summary>
public interface IWarPresentation
{
    void OnTroopSentIntoWar(Troop troop);

    void OnTroopStand(Troop troop);

    void OnTroopRun(Troop troop, Foundation.WarPos dir);

    void OnTroopAttack(Troop troop, WarVector3 targetPos);

    void OnTroopKnocked(Troop troop);

    void OnTroopUpdate_PerFrame(Troop troop, bool isFormationSelected);

    void OnTroopReleased(Troop troop);

    /// <summary>Creates the formation's flag (and the local player's target line); null when there is nothing to draw.</summary>
    IFormationFlagCtrl? CreateFlag(Formation formation, bool isLocalPlayer);

    void OnBulletFire(Bullet bullet);

    void OnBulletFly(Bullet bullet);

    void OnBulletHit(Bullet bullet);
}

/// <summary>The presentation of a headless battle: nothing is drawn.</summary>
public sealed class NullWarPresentation : IWarPresentation
{
    public static readonly NullWarPresentation Instance = new();

    public void OnTroopSentIntoWar(Troop troop)
    {
    }

    public void OnTroopStand(Troop troop)
    {
    }

    public void OnTroopRun(Troop troop, Foundation.WarPos dir)
    {
    }

    public void OnTroopAttack(Troop troop, WarVector3 targetPos)
    {
    }

    public void OnTroopKnocked(Troop troop)
    {
    }

    public void OnTroopUpdate_PerFrame(Troop troop, bool isFormationSelected)
    {
    }

    public void OnTroopReleased(Troop troop)
    {
    }

    public IFormationFlagCtrl? CreateFlag(Formation formation, bool isLocalPlayer) => null;

    public void OnBulletFire(Bullet bullet)
    {
    }

    public void OnBulletFly(Bullet bullet)
    {
    }

    public void OnBulletHit(Bullet bullet)
    {
    }
}

/// <summary>Where the simulation finds the presentation of the battle in play.</summary>
public static class WarPresentation
{
    public static IWarPresentation Current
    {
        get => WarBattle.InPlay.Presentation;
        set => WarBattle.InPlay.Presentation = value ?? NullWarPresentation.Instance;
    }

    public static void Reset() => WarBattle.InPlay.Presentation = NullWarPresentation.Instance;
}
