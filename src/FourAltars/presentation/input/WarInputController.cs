/*
 * Nests one click list in another: between start and end, CallClickHandlers sits in
 * InputController's click list, and its result decides whether older handlers there still see the
 * click. Reset must come first, since registration does nothing while inputCtrl is null.
 */
using System.Numerics;

namespace FourAltars.Presentation.Input;

/// <summary>The battle's own click layer: asked before the battlefield while the battle runs (the tutorial hooks taps here).</summary>
public sealed class WarInputController
{
    private static WarInputController? instance;

    public static WarInputController Instance => instance ??= new WarInputController();

    public HandlerList<InputController.InputHandler> clickHandlerList = new();
    public InputController? inputCtrl;

    public void Reset()
    {
        inputCtrl = InputController.Instance;
        clickHandlerList = new HandlerList<InputController.InputHandler>();
    }

    public void OnWarUpdate_Start() => inputCtrl?.RegisterClickHandler(CallClickHandlers);

    /// <summary>
    /// Matches the start's registration because delegates to the same method and object compare
    /// equal.
    /// </summary>
    public void OnWarUpdate_End() => inputCtrl?.UnregisterClickHandler(CallClickHandlers);

    public void RegisterClickHandler(InputController.InputHandler h) => clickHandlerList.Register(h);

    public void UnregisterClickHandler(InputController.InputHandler h) => clickHandlerList.Unregister(h);

    public bool CallClickHandlers(Vector3 position) => clickHandlerList.Call(h => h(position));

    /// <summary>
    /// Call after OnWarUpdate_End, which cannot unregister once inputCtrl is null.
    /// </summary>
    public void Clear()
    {
        clickHandlerList.Clear();
        inputCtrl = null;
    }
}
