using System.Numerics;
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;

namespace FourAltars.Presentation.Input;

/// <summary>
/// Receives the gestures no widget consumed and forwards them to the dispatcher with their button and
/// modifiers. A desktop has one pointer, so a drag is always a one-finger drag; pinches come from touch
/// screens only.
/// </summary>
public sealed class FallbackEventCtrl : IGestureListener
{
    public void OnClick(float x, float y, PointerButton button, InputModifiers modifiers) =>
        InputController.Instance.WithGesture(button, modifiers, c => c.CallClickHandlers(new Vector3(x, y, 0f)));

    public void OnDoubleClick(float x, float y, PointerButton button, InputModifiers modifiers) =>
        InputController.Instance.WithGesture(button, modifiers, c => c.CallDoubleClickHandlers(new Vector3(x, y, 0f)));

    public void OnDragStart(float x, float y, PointerButton button, InputModifiers modifiers) =>
        InputController.Instance.WithGesture(button, modifiers, c => c.CallDragStartHandlers(new Vector3(x, y, 0f)));

    public void OnDrag(float x, float y, float dx, float dy, PointerButton button, InputModifiers modifiers) =>
        InputController.Instance.WithGesture(button, modifiers, c => c.CallDragHandlers(new Vector3(x, y, 0f), new Vector3(dx, dy, 0f)));

    public void OnDragEnd(float x, float y, PointerButton button, InputModifiers modifiers) =>
        InputController.Instance.WithGesture(button, modifiers, c => c.CallDragEndHandlers(new Vector3(x, y, 0f)));

    public void OnScroll(float delta) => InputController.Instance.CallZoomHandlers(delta);

    public void OnKeys(UIInputFrame input) => InputController.Instance.CallKeyHandlers(input);

    /// <summary>
    /// A two-finger drag step: only the second touch's event counts, and only when neither touch began
    /// this frame. Fingers closing give a negative zoom, opening a positive one.
    /// </summary>
    public static float PinchAmount(Vector2 p0, Vector2 d0, Vector2 p1, Vector2 d1, int screenWidth, int screenHeight)
    {
        float previous = Vector2.Distance(p0 - d0, p1 - d1);
        float current = Vector2.Distance(p0, p1);
        float amount = (d0 - d1).Length() / ((screenHeight + screenWidth) * 0.5f);
        return previous > current ? -amount : amount;
    }
}
