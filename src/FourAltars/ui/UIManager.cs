using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// Creates windows from templates by name and keeps two stacks: the window list (only its top is
/// displayed) and the topping list (overlays above every window). Lives across scene changes.
/// </summary>
public sealed class UIManager
{
    public const string UI_PATH = "Prefabs/UI/";

    private static UIManager? mInstance;

    private readonly MFList<UIBehaviour> pendingDestroy = new();

    /// <summary>The window builders this manager makes windows from, by path.</summary>
    private readonly Dictionary<string, Func<UIBehaviour>> templates = new(StringComparer.Ordinal);

    public readonly UIRoot Root;
    public readonly UINode mContentTrans;
    public readonly SysMsgRoot mMsgRoot;
    public readonly MFList<UIBehaviour> mWndList = new();
    public readonly MFList<UIBehaviour> mToppingList = new();

    /// <summary>The game the windows' buttons act on.</summary>
    public readonly IGameFlow Flow;

    /// <summary>The game clock the windows time their reveals by.</summary>
    public readonly IPlatformClock Clock;

    /// <summary>The pause menu is up: the battle stands still (the view and the windows go on).</summary>
    public bool MenuPaused { get; set; }

    public static UIManager Instance =>
        mInstance ?? throw new InvalidOperationException("the window manager has not been started; the game starts it with its flow and clock");

    public static bool HasInstance => mInstance != null;

    /// <summary>Starts a manager over a given root (the desktop's, or a fresh one in tests) with the game it serves.</summary>
    public static UIManager Start(UIRoot root, IGameFlow flow, IPlatformClock clock)
    {
        mInstance = new UIManager(root, flow, clock);
        return mInstance;
    }

    public static void Reset() => mInstance = null;

    /// <summary>Registers the builder of the window template at "Prefabs/UI/" + name.</summary>
    public void RegisterTemplate(string name, Func<UIBehaviour> factory) => templates[UI_PATH + name] = factory;

    public bool HasTemplate(string name) => templates.ContainsKey(UI_PATH + name);

    private UIManager(UIRoot root, IGameFlow flow, IPlatformClock clock)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(flow);
        ArgumentNullException.ThrowIfNull(clock);
        Root = root;
        Flow = flow;
        Clock = clock;
        mContentTrans = root.Node.Add(new UINode("ContentRoot") { Stretch = true });
        mMsgRoot = root.Node.Add(new SysMsgRoot());
        root.FocusScope = () => TopDisplayed()?.Node;
        root.OnEscape = OnEscape;
    }

    public UINode UICam => Root.Node;

    private UIBehaviour? TopDisplayed()
    {
        if (mToppingList.size > 0)
        {
            return mToppingList[mToppingList.size - 1];
        }
        return mWndList.size > 0 ? mWndList[mWndList.size - 1] : null;
    }

    /// <summary>Esc closes the top window, if it is closable, as its close button would.</summary>
    private void OnEscape()
    {
        if (mToppingList.size > 0 || mWndList.size == 0)
        {
            return;
        }
        UIBehaviour top = mWndList[mWndList.size - 1];
        if (top is IEscapeHandler h)
        {
            h.OnEscape();
        }
    }

    public UIBehaviour? Create(string targetName)
    {
        string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", UI_PATH, targetName);
        if (!templates.TryGetValue(path, out var factory))
        {
            PlatformLog.LogError($"No window template \"{path}\"");
            return null;
        }
        UIBehaviour wnd = factory();
        mContentTrans.Add(wnd.Node);
        wnd.Node.X = 0;
        wnd.Node.Y = 0;
        wnd.Node.Scale = 1f;
        wnd.Init();
        return wnd;
    }

    public UIBehaviour? CreateWindow(string wndName) => Create(wndName);

    public void Show(MFList<UIBehaviour> targetList, UIBehaviour targetWnd)
    {
        if (targetList.size > 0)
        {
            for (int i = targetList.size - 1; i >= 0; i--)
            {
                if (targetList[i] == targetWnd)
                {
                    targetList.RemoveAt(i);
                }
            }
            if (targetList.size > 0)
            {
                targetList[targetList.size - 1].Hide();
            }
        }
        targetList.Add(targetWnd);
        // Drawn above every window made before it.
        UINode? parent = targetWnd.Node.Parent;
        if (parent != null)
        {
            parent.Add(targetWnd.Node);
        }
        targetWnd.Show();
        if (targetList == mToppingList)
        {
            Root.Node.Add(targetWnd.Node);
        }
        Root.PlayUISound("open");
    }

    public void ShowWindow(UIBehaviour wnd) => Show(mWndList, wnd);

    public void ShowTopping(UIBehaviour topping) => Show(mToppingList, topping);

    public UIBehaviour? CreateAndShow(MFList<UIBehaviour> targetList, string targetName)
    {
        UIBehaviour? wnd = Create(targetName);
        if (wnd != null)
        {
            Show(targetList, wnd);
        }
        return wnd;
    }

    public UIBehaviour? CreateAndShowWindow(string wndName) => CreateAndShow(mWndList, wndName);

    public UIBehaviour? CreateAndShowTopping(string toppingName) => CreateAndShow(mToppingList, toppingName);

    public void DestroyWndOnTargetList(MFList<UIBehaviour> targetList, UIBehaviour wnd)
    {
        for (int j = targetList.size - 1; j >= 0; j--)
        {
            if (targetList[j] == wnd)
            {
                if (j > 0 && j == targetList.size - 1)
                {
                    targetList[j - 1].Show();
                }
                targetList.RemoveAt(j);
                break;
            }
        }
        wnd.Hide();
        wnd.Node.Destroy();
        Root.PlayUISound("close");
    }

    public void DestroyWindow(UIBehaviour wnd) => DestroyWndOnTargetList(mWndList, wnd);

    public void DestroyTopping(UIBehaviour topping) => DestroyWndOnTargetList(mToppingList, topping);

    public void DestroyOnTopWindow()
    {
        if (mWndList.size == 0)
        {
            return;
        }
        UIBehaviour top = mWndList[mWndList.size - 1];
        top.Hide();
        top.Node.Destroy();
        mWndList.RemoveAt(mWndList.size - 1);
        if (mWndList.size > 0)
        {
            mWndList[mWndList.size - 1].Show();
        }
        Root.PlayUISound("close");
    }

    /// <summary>Hides every window and destroys them at the end of the frame; toppings stay.</summary>
    public void ClearAllUIWindows()
    {
        for (int i = mWndList.size - 1; i >= 0; i--)
        {
            UIBehaviour wnd = mWndList[i];
            wnd.Hide();
            pendingDestroy.Add(wnd);
        }
        mWndList.Clear();
    }

    public void ShowConfirmationWnd(string confirmationStr, ConfirmActionHandler? callback) =>
        ShowConfirmationWnd(confirmationStr, "Yes", "No", callback, null);

    public void ShowConfirmationWnd(string confirmationStr, string OKBtnText, string cancelBtnText,
        ConfirmActionHandler? okCallback, ConfirmActionHandler? cancelCallback)
    {
        if (Create("UIConfirmation") is not UIConfirmation box)
        {
            return;
        }
        box.ResetConfirmation(confirmationStr, OKBtnText, cancelBtnText, okCallback, cancelCallback);
        ShowWindow(box);
    }

    public void ShowWarning(string msg)
    {
        mMsgRoot.ShowMsg(msg, new UIColor(1, 0, 0, 1));
        Root.PlayUISound("error");
    }

    public void ShowHighlightMsg(string msg) => mMsgRoot.ShowMsg(msg, new UIColor(1, 1, 1, 1));

    /// <summary>The frame's UI work: widgets' and windows' updates, then end-of-frame destruction.</summary>
    public void Update(float dt)
    {
        Root.Update(dt);
        LateUpdate();
    }

    public void LateUpdate()
    {
        for (int i = 0; i < pendingDestroy.size; i++)
        {
            pendingDestroy[i].Node.Destroy();
        }
        pendingDestroy.Clear();
    }
}
