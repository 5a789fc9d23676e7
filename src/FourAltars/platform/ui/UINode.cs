namespace FourAltars.Platform.UI;

/// <summary>
/// A node of the retained UI tree. Positions are UI units relative to the anchor point of the
/// parent, x right and y up; the root maps UI units to pixels so layouts scale with the window.
/// </summary>
public class UINode
{
    private readonly List<UINode> children = new();

    public string Name;
    public UINode? Parent { get; private set; }
    public IReadOnlyList<UINode> Children => children;

    public float X;
    public float Y;
    public float Width;
    public float Height;
    public float Scale = 1f;
    /// <summary>Degrees, counter-clockwise; drawn by widgets that support it (marks, icons).</summary>
    public float Rotation;
    public UIAnchor Anchor = UIAnchor.Center;
    /// <summary>Fills the parent's rectangle (window roots, full-screen overlays) instead of its own size.</summary>
    public bool Stretch;
    public bool ActiveSelf = true;
    public bool Destroyed { get; private set; }

    /// <summary>Nodes that take pointer input hit-test; plain containers let it through.</summary>
    public virtual bool Interactive => false;

    /// <summary>Buttons and inputs take keyboard focus.</summary>
    public virtual bool Focusable => false;

    public UINode(string name = "", float width = 0, float height = 0)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public T Add<T>(T child) where T : UINode
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        return child;
    }

    public void Remove(UINode child)
    {
        if (children.Remove(child))
        {
            child.Parent = null;
        }
    }

    public void Destroy()
    {
        Destroyed = true;
        Parent?.Remove(this);
        OnDestroyed();
    }

    protected virtual void OnDestroyed()
    {
    }

    public UINode At(float x, float y, UIAnchor anchor = UIAnchor.Center)
    {
        X = x;
        Y = y;
        Anchor = anchor;
        return this;
    }

    /// <summary>Visible when it and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (UINode? n = this; n != null; n = n.Parent)
            {
                if (!n.ActiveSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (ActiveSelf == active)
        {
            return;
        }
        ActiveSelf = active;
        if (active)
        {
            OnShown();
        }
        else
        {
            OnHidden();
        }
    }

    protected virtual void OnShown()
    {
    }

    protected virtual void OnHidden()
    {
    }

    public UINode? FindChild(string name)
    {
        foreach (UINode c in children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Depth-first search by name (this node included).</summary>
    public UINode? Find(string name)
    {
        if (Name == name)
        {
            return this;
        }
        foreach (UINode c in children)
        {
            UINode? hit = c.Find(name);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    public T? Find<T>(string name) where T : UINode => Find(name) as T;

    /// <summary>Per-frame work of the node and its active children, in tree order.</summary>
    public void UpdateTree(float dt)
    {
        if (!ActiveSelf || Destroyed)
        {
            return;
        }
        Update(dt);
        if (Destroyed)
        {
            return;
        }
        for (int i = 0; i < children.Count; i++)
        {
            UINode child = children[i];
            child.UpdateTree(dt);
            // A child that destroyed itself shifted its later siblings down one place.
            if (i < children.Count && children[i] != child && child.Parent != this)
            {
                i--;
            }
        }
    }

    protected virtual void Update(float dt)
    {
    }

    /// <summary>Screen rectangle of this node, given the parent's screen rectangle and the UI scale.</summary>
    public UIRect Layout(UIRect parent, float uiScale)
    {
        if (Stretch)
        {
            return parent;
        }
        float ax = parent.CenterX;
        float ay = parent.CenterY;
        switch (Anchor)
        {
            case UIAnchor.Top: ay = parent.Y; break;
            case UIAnchor.Bottom: ay = parent.Y + parent.H; break;
            case UIAnchor.Left: ax = parent.X; break;
            case UIAnchor.Right: ax = parent.X + parent.W; break;
            case UIAnchor.TopLeft: ax = parent.X; ay = parent.Y; break;
            case UIAnchor.TopRight: ax = parent.X + parent.W; ay = parent.Y; break;
            case UIAnchor.BottomLeft: ax = parent.X; ay = parent.Y + parent.H; break;
            case UIAnchor.BottomRight: ax = parent.X + parent.W; ay = parent.Y + parent.H; break;
        }
        float s = uiScale * Scale;
        float w = Width * s;
        float h = Height * s;
        float cx = ax + X * uiScale;
        float cy = ay - Y * uiScale;
        return new UIRect(cx - w / 2, cy - h / 2, w, h);
    }

    /// <summary>Draws this node; children are drawn after it, on top.</summary>
    public virtual void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
    }

    /// <summary>Pointer pressed on this node (already hit-tested).</summary>
    public virtual void OnPointerDown(UIRoot root)
    {
    }

    /// <summary>Every frame the pointer stays down after pressing this node (sliders follow it).</summary>
    public virtual void OnPointerDrag(UIRoot root, float x, float y)
    {
    }

    /// <summary>The pointer pressed on this node is released, wherever it is.</summary>
    public virtual void OnPointerUp(UIRoot root)
    {
    }

    /// <summary>Pointer released over the node it was pressed on: a click.</summary>
    public virtual void OnClick(UIRoot root)
    {
    }

    public virtual void OnTextInput(char c)
    {
    }

    /// <summary>Returns true when the key was used.</summary>
    public virtual bool OnKey(UIKey key) => false;
}
