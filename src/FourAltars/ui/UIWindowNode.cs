using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>A window's full-screen root node; it drives the window's per-frame work.</summary>
public sealed class UIWindowNode : UINode
{
    public readonly UIBehaviour Window;

    public UIWindowNode(UIBehaviour window, string name)
        : base(name)
    {
        Window = window;
        Stretch = true;
    }

    protected override void Update(float dt) => Window.FrameUpdate(dt);

    protected override void OnDestroyed() => Window.OnDestroyed();
}
