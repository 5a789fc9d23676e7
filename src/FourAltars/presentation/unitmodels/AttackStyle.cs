namespace FourAltars.Presentation.UnitModels;

/// <summary>How a body moves in its attack clip.</summary>
internal enum AttackStyle
{
    Swing,
    Thrust,
    Bow,
    Crossbow,
    Cast,
    Throw,
    Slam,
    DualSwing,
}
