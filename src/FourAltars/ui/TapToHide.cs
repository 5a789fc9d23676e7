using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>A tappable area that hides its target, or itself when no target is set.</summary>
public sealed class TapToHide : UINode
{
    public UINode? TargetObj;

    public TapToHide(string name, float width, float height, UINode? target = null)
        : base(name, width, height)
    {
        TargetObj = target;
    }

    public override bool Interactive => true;

    public override void OnClick(UIRoot root) => (TargetObj ?? this).SetActive(false);
}
