using FourAltars.Platform.Input;

namespace FourAltars.Platform.UI;

/// <summary>
/// Receives the pointer gestures no widget consumed (screen pixels, origin top-left), each with the
/// button it was made with and the modifiers held at that moment, and the frame's game keys.
/// </summary>
public interface IGestureListener
{
    void OnClick(float x, float y, PointerButton button, InputModifiers modifiers);

    /// <summary>A second click of the left button close to the first, in time and place (after its own click).</summary>
    void OnDoubleClick(float x, float y, PointerButton button, InputModifiers modifiers);

    /// <summary>Where the drag began (the position minus the movement so far).</summary>
    void OnDragStart(float x, float y, PointerButton button, InputModifiers modifiers);

    void OnDrag(float x, float y, float dx, float dy, PointerButton button, InputModifiers modifiers);

    void OnDragEnd(float x, float y, PointerButton button, InputModifiers modifiers);

    /// <summary>Wheel turn (positive away from the player) or pinch.</summary>
    void OnScroll(float delta);

    /// <summary>Once per frame while no text field has the focus: the game keys pressed and held.</summary>
    void OnKeys(UIInputFrame input);
}
