using FourAltars.Platform.Input;

namespace FourAltars.Platform.UI;

/// <summary>
/// The UI tree's root: maps UI units to window pixels (a 1280 x 720 design that scales to any
/// window), routes pointer and keys to widgets, and hands every gesture no widget took to the
/// fallback listener.
/// </summary>
public sealed class UIRoot
{
    public const float DESIGN_WIDTH = 1280f;
    public const float DESIGN_HEIGHT = 720f;
    public const float CLICK_MOVE_TOLERANCE = 8f;
    public const float DOUBLE_CLICK_SECONDS = 0.35f;

    private float time;
    private float pressX;
    private float pressY;
    private float lastX;
    private float lastY;
    private PointerButton? gestureButton;
    private InputModifiers modifiers;
    private InputModifiers pressModifiers;
    private bool dragging;
    private float lastClickTime = -10f;
    private float lastClickX;
    private float lastClickY;

    /// <summary>The root being drawn or fed input; widgets read hover and focus from it.</summary>
    public static UIRoot? Current { get; private set; }

    public readonly UINode Node = new("UIRoot") { Stretch = true };
    public IGestureListener? Fallback;

    /// <summary>When false, all UI input is ignored (the loading overlay switches it off).</summary>
    public bool InputEnabled = true;

    /// <summary>Where Tab moves focus: the top window, or the whole tree.</summary>
    public Func<UINode?>? FocusScope;

    /// <summary>Esc: the window manager closes its top window.</summary>
    public Action? OnEscape;

    /// <summary>
    /// While set, the next game key pressed (with the modifiers held) goes here instead of to the
    /// widgets or Esc: the controls page listens for the key a player binds.
    /// </summary>
    public Action<Input.InputKey, Input.InputModifiers>? KeyCapture;

    /// <summary>Click and window sounds: the audio layer hooks this.</summary>
    public Action<string>? UISound;

    public UINode? Hovered { get; private set; }

    /// <summary>Seconds of <see cref="Update"/> since the root was made (real time: pauses do not stop it).</summary>
    public float Time => time;

    /// <summary>The pointer in window pixels, as of the last input frame.</summary>
    public float PointerX { get; private set; }

    public float PointerY { get; private set; }
    public UINode? Pressed { get; private set; }
    public UINode? Focused { get; private set; }

    public int ScreenWidth { get; private set; } = (int)DESIGN_WIDTH;
    public int ScreenHeight { get; private set; } = (int)DESIGN_HEIGHT;

    /// <summary>The smallest area the widest window needs; a larger interface size stops where it would no longer fit.</summary>
    public const float MIN_LAYOUT_WIDTH = 1000f;
    public const float MIN_LAYOUT_HEIGHT = 660f;

    /// <summary>The player's interface size (0.75 to 2), on top of fitting the design size into the window.</summary>
    public float UserScale = 1f;

    public float FitScale => Math.Min(ScreenWidth / DESIGN_WIDTH, ScreenHeight / DESIGN_HEIGHT);

    public float UIScale
    {
        get
        {
            float fit = FitScale;
            if (UserScale <= 1f)
            {
                return fit * UserScale;
            }
            float room = Math.Min(ScreenWidth / MIN_LAYOUT_WIDTH, ScreenHeight / MIN_LAYOUT_HEIGHT);
            return Math.Max(fit, Math.Min(fit * UserScale, room));
        }
    }

    public UIRect ScreenRect => new(0, 0, ScreenWidth, ScreenHeight);

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public void PlayUISound(string name) => UISound?.Invoke(name);

    public void Focus(UINode? node) => Focused = node;

    /// <summary>Screen rectangle of a node (through its ancestors' layout).</summary>
    public UIRect RectOf(UINode node)
    {
        var chain = new List<UINode>();
        for (UINode? n = node; n != null; n = n.Parent)
        {
            chain.Add(n);
        }
        UIRect rect = ScreenRect;
        float scale = UIScale;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            rect = chain[i].Layout(rect, scale);
            scale *= chain[i].Scale;
        }
        return rect;
    }

    /// <summary>Topmost active interactive node under the point, or null.</summary>
    public UINode? HitTest(float x, float y) => HitTest(Node, ScreenRect, UIScale, x, y);

    private static UINode? HitTest(UINode node, UIRect parentRect, float scale, float x, float y)
    {
        if (!node.ActiveSelf)
        {
            return null;
        }
        UIRect rect = node.Layout(parentRect, scale);
        float childScale = scale * node.Scale;
        for (int i = node.Children.Count - 1; i >= 0; i--)
        {
            UINode? hit = HitTest(node.Children[i], rect, childScale, x, y);
            if (hit != null)
            {
                return hit;
            }
        }
        return node.Interactive && rect.Contains(x, y) ? node : null;
    }

    public void Update(float dt)
    {
        time += dt;
        Current = this;
        Node.UpdateTree(dt);
        if (Focused != null && (Focused.Destroyed || !Focused.ActiveInHierarchy || !IsUnder(Focused, Node)))
        {
            Focused = null;
        }
    }

    private static bool IsUnder(UINode node, UINode root)
    {
        for (UINode? n = node; n != null; n = n.Parent)
        {
            if (n == root)
            {
                return true;
            }
        }
        return false;
    }

    public void ProcessInput(UIInputFrame input)
    {
        Current = this;
        float x = input.PointerX;
        float y = input.PointerY;
        PointerX = x;
        PointerY = y;
        Hovered = InputEnabled ? HitTest(x, y) : null;
        if (!InputEnabled)
        {
            Pressed = null;
            gestureButton = null;
            dragging = false;
            return;
        }

        if (KeyCapture != null)
        {
            foreach (Input.InputKey k in input.KeysPressed)
            {
                if (UIInputFrame.ModifierOf(k) == Input.InputModifiers.None)
                {
                    Action<Input.InputKey, Input.InputModifiers> capture = KeyCapture;
                    KeyCapture = null;
                    capture(k, input.Modifiers);
                    break;
                }
            }
        }
        else
        {
            foreach (UIKey key in input.Keys)
            {
                HandleKey(key);
            }
        }
        if (Focused != null)
        {
            foreach (char c in input.Typed)
            {
                Focused.OnTextInput(c);
            }
        }

        if (Focused is not UITextInput)
        {
            Fallback?.OnKeys(input);
        }

        // A modifier counts when held at the press or now: Shift let go with the button still adds.
        modifiers = gestureButton == null ? input.Modifiers : pressModifiers | input.Modifiers;
        if (input.LeftPressed)
        {
            if (Hovered != null)
            {
                Pressed = Hovered;
                if (Focused != Hovered)
                {
                    Focused = null;
                }
                Hovered.OnPointerDown(this);
            }
            else if (gestureButton == null)
            {
                Focused = null;
                BeginGesture(PointerButton.Left, x, y);
            }
        }
        // A widget under the pointer takes the other buttons too: they never reach the field through it.
        if (input.RightPressed && gestureButton == null && Hovered == null)
        {
            BeginGesture(PointerButton.Right, x, y);
        }
        if (input.MiddlePressed && gestureButton == null && Hovered == null)
        {
            BeginGesture(PointerButton.Middle, x, y);
        }

        if (gestureButton is PointerButton b)
        {
            bool held = b switch
            {
                PointerButton.Left => input.LeftDown || input.LeftPressed,
                PointerButton.Right => input.RightDown || input.RightPressed,
                _ => input.MiddleDown || input.MiddlePressed,
            };
            bool released = b switch
            {
                PointerButton.Left => input.LeftReleased,
                PointerButton.Right => input.RightReleased,
                _ => input.MiddleReleased,
            };
            if (held || released)
            {
                TrackGesture(x, y);
            }
            if (released)
            {
                EndGesture(x, y);
            }
            else if (!held)
            {
                // The release was missed (the window lost the pointer): the gesture ends where it is.
                EndGesture(x, y);
            }
        }

        if (Pressed != null && (input.LeftDown || input.LeftReleased))
        {
            Pressed.OnPointerDrag(this, x, y);
        }

        if (input.LeftReleased && Pressed != null)
        {
            Pressed.OnPointerUp(this);
            if (Pressed == Hovered)
            {
                Pressed.OnClick(this);
            }
            Pressed = null;
        }

        if (input.Wheel != 0 && Hovered == null)
        {
            Fallback?.OnScroll(input.Wheel);
        }
    }

    private void HandleKey(UIKey key)
    {
        if (key == UIKey.Escape)
        {
            OnEscape?.Invoke();
            return;
        }
        if (key == UIKey.Tab || key == UIKey.ShiftTab)
        {
            MoveFocus(key == UIKey.Tab ? 1 : -1);
            return;
        }
        Focused?.OnKey(key);
    }

    private void MoveFocus(int step)
    {
        var list = new List<UINode>();
        Collect(FocusScope?.Invoke() ?? Node, list);
        if (list.Count == 0)
        {
            Focused = null;
            return;
        }
        int i = Focused == null ? (step > 0 ? -1 : 0) : list.IndexOf(Focused);
        i = ((i + step) % list.Count + list.Count) % list.Count;
        Focused = list[i];
    }

    private static void Collect(UINode node, List<UINode> into)
    {
        if (!node.ActiveSelf)
        {
            return;
        }
        if (node.Focusable)
        {
            into.Add(node);
        }
        foreach (UINode c in node.Children)
        {
            Collect(c, into);
        }
    }

    private void BeginGesture(PointerButton button, float x, float y)
    {
        gestureButton = button;
        pressModifiers = modifiers;
        dragging = false;
        pressX = lastX = x;
        pressY = lastY = y;
    }

    private void TrackGesture(float x, float y)
    {
        PointerButton b = gestureButton!.Value;
        if (!dragging && (Math.Abs(x - pressX) > CLICK_MOVE_TOLERANCE || Math.Abs(y - pressY) > CLICK_MOVE_TOLERANCE))
        {
            dragging = true;
            Fallback?.OnDragStart(pressX, pressY, b, modifiers);
        }
        if (dragging && (x != lastX || y != lastY))
        {
            Fallback?.OnDrag(x, y, x - lastX, y - lastY, b, modifiers);
        }
        lastX = x;
        lastY = y;
    }

    /// <summary>A gesture that moved is a drag of its button; one that did not is a click (left clicks can be double).</summary>
    private void EndGesture(float x, float y)
    {
        PointerButton b = gestureButton!.Value;
        if (dragging)
        {
            Fallback?.OnDragEnd(x, y, b, modifiers);
        }
        else
        {
            Fallback?.OnClick(x, y, b, modifiers);
            if (b == PointerButton.Left)
            {
                bool isDouble = time - lastClickTime <= DOUBLE_CLICK_SECONDS
                    && Math.Abs(x - lastClickX) <= CLICK_MOVE_TOLERANCE && Math.Abs(y - lastClickY) <= CLICK_MOVE_TOLERANCE;
                if (isDouble)
                {
                    Fallback?.OnDoubleClick(x, y, b, modifiers);
                    lastClickTime = -10f;
                }
                else
                {
                    lastClickTime = time;
                    lastClickX = x;
                    lastClickY = y;
                }
            }
        }
        gestureButton = null;
        dragging = false;
    }

    public void Draw(IUIPainter painter)
    {
        Current = this;
        (int w, int h) = painter.ScreenSize;
        SetScreenSize(w, h);
        DrawNode(painter, Node, ScreenRect, UIScale, 1f);
    }

    private static void DrawNode(IUIPainter painter, UINode node, UIRect parentRect, float scale, float alpha)
    {
        if (!node.ActiveSelf || node.Destroyed)
        {
            return;
        }
        UIRect rect = node.Layout(parentRect, scale);
        node.Draw(painter, rect, scale, alpha);
        float childScale = scale * node.Scale;
        for (int i = 0; i < node.Children.Count; i++)
        {
            DrawNode(painter, node.Children[i], rect, childScale, alpha);
        }
    }
}
