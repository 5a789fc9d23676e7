using FourAltars.Battle;

namespace FourAltars.Presentation.Particles;

/// <summary>One marker effect of the tutorial, placed in the local space of the battlefield's map-object root.</summary>
public interface ITutorialMarker
{
    /// <summary>
    /// Plays under the map-object root from startPos to endPos without rotation; a negative duration
    /// plays until the marker is released.
    /// </summary>
    void StartPlay(WarVector3 startPos, WarVector3 endPos, float duration);

    /// <summary>Moves the marker at once.</summary>
    void UpdatePos(WarVector3 pos);

    /// <summary>Destroys the marker now; it does not go back to the pool.</summary>
    void ReleaseNow();
}
