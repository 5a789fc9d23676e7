namespace FourAltars.Data;

/// <summary>How a bullet lands; one byte in bullet records.</summary>
public enum AttackType : byte
{
    /// <summary>The target troop itself.</summary>
    NORMAL_SINGLE = 0,

    /// <summary>The one cell under the target.</summary>
    SINGLE_GRID = 1,

    /// <summary>The square of radius BulletRange around the target.</summary>
    RANGE_GRIDS = 2,

    /// <summary>The square of radius BulletRange around the attacker.</summary>
    STAY_BOOM = 3,
}
