namespace FourAltars.Platform.UI;

/// <summary>Receives the pointer gestures no widget consumed (screen pixels, origin top-left).</summary>
public interface IGestureListener
{
    void OnClick(float x, float y);

    void OnDoubleClick(float x, float y);

    /// <summary>Where the drag began (the position minus the movement so far).</summary>
    void OnDragStart(float x, float y);

    void OnDrag(float x, float y, float dx, float dy);

    void OnDragEnd(float x, float y);

    /// <summary>Wheel turn (positive away from the player) or pinch.</summary>
    void OnScroll(float delta);
}
