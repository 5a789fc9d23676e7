using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>A pulsing tutorial hint: a glowing frame around what to press, with a "!" badge.</summary>
public sealed class HintMark : UINode
{
    public const float BADGE_SIZE = 40f;

    /// <summary>The largest scale of the pulse.</summary>
    public const float PULSE_MAX = 1.04f;

    private readonly UITween pulse;

    public HintMark(string name, float width, float height)
        : base(name, width, height)
    {
        var frame = Add(new UISprite("Frame", width, height, UITheme.Gold.WithAlpha(0.12f)) { CornerRadius = UITheme.Radius + 4, Outline = UITheme.Gold });
        frame.Name = "Frame";
        var badge = Add(new UISprite("Badge", BADGE_SIZE, BADGE_SIZE, UITheme.Accent) { CornerRadius = BADGE_SIZE / 2, Outline = UIColor.White });
        // Inside the frame's corner: a hint next to the window's edge keeps its badge on screen, also at the pulse's largest.
        badge.At(width / 2 - BADGE_SIZE / 2, height / 2 - BADGE_SIZE / 2);
        var mark = badge.Add(new UILabel("Mark", 28, UIColor.Hex("#2A1C08")) { Shadow = false });
        mark.SetText("!");
        pulse = new UITween(this, UITween.Kind.Scale, 0.97f, PULSE_MAX, 0.9f) { PingPong = true, Loop = true };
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
