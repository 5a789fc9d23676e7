using FourAltars.Foundation;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// Base of every window: a widget tree under <see cref="Node"/> and a small machine that shows or
/// hides it. A created window stays hidden until <see cref="Show"/>, so callers can fill it first.
/// </summary>
public abstract class UIBehaviour : FSMBehaviour
{
    public bool mIsDisplaying;

    /// <summary>The window's root node; it fills the screen and is hidden until shown.</summary>
    public readonly UIWindowNode Node;

    public bool IsDisplaying => mIsDisplaying;

    public bool IsDestroyed => Node.Destroyed;

    protected UIBehaviour(string name)
    {
        Node = new UIWindowNode(this, name) { ActiveSelf = false };
    }

    /// <summary>Builds the widgets (once) and the state machine in UI_WND_READY.</summary>
    public void Init()
    {
        Build(Node);
        InitFSMMachine();
    }

    /// <summary>Creates the window's widgets under its root.</summary>
    protected abstract void Build(UINode root);

    protected override FSMState GetInitFSMState() => FSMState.UI_WND_READY;

    protected override void InitFiniteStateMachine(Dictionary<FSMState, Dictionary<FSMEvent, FSMState>> stateEventDict)
    {
        stateEventDict[FSMState.UI_WND_READY] = new() { [FSMEvent.UI_WND_SHOW] = FSMState.UI_WND_DISPLAY };
        stateEventDict[FSMState.UI_WND_DISPLAY] = new() { [FSMEvent.UI_WND_HIDE] = FSMState.UI_WND_HIDE };
        stateEventDict[FSMState.UI_WND_HIDE] = new() { [FSMEvent.UI_WND_SHOW] = FSMState.UI_WND_DISPLAY };
    }

    protected override void InitStateFunc(
        Dictionary<FSMState, StateFunc> stateStartFuncDict,
        Dictionary<FSMState, StateFunc> stateUpdateFuncDict,
        Dictionary<FSMState, StateFunc> stateEndFuncDict)
    {
        stateStartFuncDict[FSMState.UI_WND_DISPLAY] = () =>
        {
            Node.SetActive(true);
            mIsDisplaying = true;
            OnShow();
        };
        stateEndFuncDict[FSMState.UI_WND_DISPLAY] = () => mIsDisplaying = false;
        stateStartFuncDict[FSMState.UI_WND_HIDE] = () =>
        {
            Node.SetActive(false);
            OnHide();
        };
    }

    public void Show() => OnEvent(FSMEvent.UI_WND_SHOW);

    public void Hide() => OnEvent(FSMEvent.UI_WND_HIDE);

    /// <summary>On-show work: fill labels, register for events.</summary>
    protected virtual void OnShow()
    {
    }

    /// <summary>On-hide work: unregister.</summary>
    protected virtual void OnHide()
    {
    }

    /// <summary>Per-frame work while the window's node is active.</summary>
    public virtual void FrameUpdate(float dt)
    {
    }

    /// <summary>Runs when the window is destroyed.</summary>
    public virtual void OnDestroyed()
    {
    }
}
