using System.Numerics;
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;

namespace FourAltars.Presentation.Input;

/// <summary>
/// The process-wide dispatcher of the gestures no window took: one handler list per kind, each
/// called newest first until a handler consumes the event.
/// </summary>
public sealed class InputController
{
    public delegate bool InputHandler(Vector3 screenPos);

    public delegate bool DragHandler(Vector3 screenPos, Vector3 screenOffset);

    public delegate bool ZoomHandler(float zoomDelta);

    /// <summary>The frame's game keys (pressed and held), while no text field has the focus.</summary>
    public delegate bool KeyHandler(UIInputFrame input);

    private static InputController? instance;

    public static InputController Instance => instance ??= new InputController();

    public readonly HandlerList<InputHandler> clickHandlerList = new();
    public readonly HandlerList<InputHandler> doubleClickHandlerList = new();
    public readonly HandlerList<InputHandler> dragStartHandlerList = new();
    public readonly HandlerList<DragHandler> dragHandlerList = new();
    public readonly HandlerList<InputHandler> dragEndHandlerList = new();
    public readonly HandlerList<ZoomHandler> zoomHandlerList = new();
    public readonly HandlerList<KeyHandler> keyHandlerList = new();

    /// <summary>
    /// The button and modifiers of the gesture being dispatched: handlers that tell buttons apart read
    /// them; a handler called outside a dispatch sees the left button without modifiers.
    /// </summary>
    public PointerButton CurButton { get; private set; }

    public InputModifiers CurModifiers { get; private set; }

    /// <summary>Drops every handler (a new game in the same process, or tests).</summary>
    public static void Reset() => instance = null;

    public void RegisterClickHandler(InputHandler h) => clickHandlerList.Register(h);

    public void UnregisterClickHandler(InputHandler h) => clickHandlerList.Unregister(h);

    public bool CallClickHandlers(Vector3 position) => clickHandlerList.Call(h => h(position));

    public void RegisterDoubleClickHandler(InputHandler h) => doubleClickHandlerList.Register(h);

    public void UnregisterDoubleClickHandler(InputHandler h) => doubleClickHandlerList.Unregister(h);

    public bool CallDoubleClickHandlers(Vector3 position) => doubleClickHandlerList.Call(h => h(position));

    public void RegisterDragStartHandler(InputHandler h) => dragStartHandlerList.Register(h);

    public void UnregisterDragStartHandler(InputHandler h) => dragStartHandlerList.Unregister(h);

    public bool CallDragStartHandlers(Vector3 position) => dragStartHandlerList.Call(h => h(position));

    public void RegisterDragHandler(DragHandler h) => dragHandlerList.Register(h);

    public void UnregisterDragHandler(DragHandler h) => dragHandlerList.Unregister(h);

    public bool CallDragHandlers(Vector3 position, Vector3 offset) => dragHandlerList.Call(h => h(position, offset));

    public void RegisterDragEndHandler(InputHandler h) => dragEndHandlerList.Register(h);

    public void UnregisterDragEndHandler(InputHandler h) => dragEndHandlerList.Unregister(h);

    public bool CallDragEndHandlers(Vector3 position) => dragEndHandlerList.Call(h => h(position));

    public void RegisterZoomHandler(ZoomHandler h) => zoomHandlerList.Register(h);

    public void UnregisterZoomHandler(ZoomHandler h) => zoomHandlerList.Unregister(h);

    public bool CallZoomHandlers(float delta) => zoomHandlerList.Call(h => h(delta));

    public void RegisterKeyHandler(KeyHandler h) => keyHandlerList.Register(h);

    public void UnregisterKeyHandler(KeyHandler h) => keyHandlerList.Unregister(h);

    public bool CallKeyHandlers(UIInputFrame input) => keyHandlerList.Call(h => h(input));

    /// <summary>Dispatches one gesture of a button: the handlers read the button and modifiers meanwhile.</summary>
    public bool WithGesture(PointerButton button, InputModifiers modifiers, Func<InputController, bool> dispatch)
    {
        PointerButton b = CurButton;
        InputModifiers m = CurModifiers;
        CurButton = button;
        CurModifiers = modifiers;
        try
        {
            return dispatch(this);
        }
        finally
        {
            CurButton = b;
            CurModifiers = m;
        }
    }
}
