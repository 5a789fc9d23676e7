using FourAltars.Data;

namespace FourAltars.Presentation.Particles;

/// <summary>
/// Where the guided first battle gets its finger and checkpoint markers: the battle's particle pool.
/// Without one the tutorial runs the same, only nothing points.
/// </summary>
public interface ITutorialMarkerSource
{
    /// <summary>An effect of the type, or null while no battle is active.</summary>
    ITutorialMarker? BorrowWarParticleInstance(WarParticleType particleType);
}
