using FourAltars.Battle;

namespace FourAltars.Presentation.Input;

/// <summary>
/// What the guided first battle sees of the player's controls beyond the battle itself: where the view
/// looks, whether the battle clock stands still, and the stored groups of squads. Its steps wait for these
/// to change, whatever key, button or gesture changed them.
/// </summary>
public interface IBattleControlsView
{
    /// <summary>The ground under the middle of the screen, in the battlefield's local space.</summary>
    WarVector3 ViewCenter { get; }

    /// <summary>How wide a stretch of ground the view shows across its middle; it grows when zooming out.</summary>
    float ViewSpan { get; }

    /// <summary>The battle is paused (orders are still taken).</summary>
    bool IsPaused { get; }

    /// <summary>How many formations group 1..9 holds now.</summary>
    int GroupSize(int group);

    /// <summary>Whether the formation belongs to group 1..9.</summary>
    bool IsInGroup(int group, Formation formation);
}
