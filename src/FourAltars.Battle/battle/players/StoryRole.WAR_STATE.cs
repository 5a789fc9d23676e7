/*
 * Holds a role's battle state, which StoryRole.Update_OnTick sets back to ACTIVE on each call.
 */
namespace FourAltars.Battle.Players;

public sealed partial class StoryRole
{
    public enum WAR_STATE
    {
        ACTIVE = 0,
        ALMOST_DEAD = 1,
    }
}
