namespace FourAltars.Presentation;

/// <summary>
/// How finely a unit model is built. The battle shows units a few dozen pixels tall, hundreds at a time:
/// there they are built coarse (fewer facets round limbs and heads, no hairline props). Galleries, menus
/// and icons show them large and keep every facet. Units at middle distance, too small for the battle's build
/// to show its facets and too large to be sprites, are built blunter still.
/// </summary>
public enum UnitModelDetail
{
    Full = 0,
    Battle = 1,
    Middle = 2,
}
