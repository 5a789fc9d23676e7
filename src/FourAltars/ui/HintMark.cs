using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>A pulsing tutorial hint: a glowing frame around what to press, with a "!" badge.</summary>
public sealed class HintMark : UINode
{
    private readonly UITween pulse;

    public HintMark(string name, float width, float height)
        : base(name, width, height)
    {
        var frame = Add(new UISprite("Frame", width, height, UITheme.Gold.WithAlpha(0.12f)) { CornerRadius = UITheme.Radius + 4, Outline = UITheme.Gold });
        frame.Name = "Frame";
        var badge = Add(new UISprite("Badge", 40, 40, UITheme.Accent) { CornerRadius = 20, Outline = UIColor.White });
        badge.At(width / 2 - 6, height / 2 - 6);
        var mark = badge.Add(new UILabel("Mark", 28, UIColor.Hex("#2A1C08")) { Shadow = false });
        mark.SetText("!");
        pulse = new UITween(this, UITween.Kind.Scale, 0.97f, 1.04f, 0.9f) { PingPong = true, Loop = true };
    }

    // Drawn over the button it points at, but never takes its clicks.
    public override bool Interactive => false;

    protected override void OnShown() => pulse.ResetToBeginningAndPlay();

    protected override void Update(float dt)
    {
        if (!pulse.IsPlaying)
        {
            pulse.ResetToBeginningAndPlay();
        }
        pulse.Update(dt);
    }
}
