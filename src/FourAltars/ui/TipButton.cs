using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>A HUD button whose tooltip text is worked out when shown (it may name the current state).</summary>
public sealed class TipButton : UIButton, ITooltipSource
{
    public Func<string?>? Tip;

    public TipButton(string name, float width, float height, UIColor color, float fontSize)
        : base(name, width, height, color, null, fontSize)
    {
    }

    public string? TooltipText => Tip?.Invoke();
}
