/*
 * Draws a box whose look follows the state UIRoot holds, and runs OnClicked when activated. A
 * pointer release over the pressed button and Enter on the focused one both end in OnClick, so the
 * Enabled check and the sound apply to both. Draw also sets the label's alpha, which works in the
 * same frame because children are drawn after their parent.
 */
namespace FourAltars.Platform.UI;

/// <summary>A clickable box with an optional label; hover, pressed, focused and disabled looks.</summary>
public class UIButton : UISprite
{
    public readonly UILabel Label;
    public Action? OnClicked;
    public bool Enabled = true;
    public UIColor HoverTint = new(1.12f, 1.12f, 1.12f);
    public UIColor FocusOutline = new(1f, 0.85f, 0.4f);

    /// <summary>Played by the root when a click lands (the audio layer hooks it).</summary>
    public string ClickSound = "click";

    /// <summary>
    /// Stays true when disabled, so the button still takes the hit and the click does not fall
    /// through to the gesture listener.
    /// </summary>
    public override bool Interactive => true;

    public override bool Focusable => Enabled;

    public UIButton(string name, float width, float height, UIColor color, string? labelKey = null, float fontSize = 26f)
        : base(name, width, height, color)
    {
        Label = Add(new UILabel(name + "Lbl", fontSize));
        // Leaves 8 units free on each side, since the label is centred in the button.
        Label.Width = width - 16;
        if (labelKey != null)
        {
            Label.SetKey(labelKey);
        }
    }

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        UIRoot? root = UIRoot.Current;
        bool hover = root != null && Enabled && root.Hovered == this;
        // Dragging off the button while holding drops the pressed look, matching UIRoot, which
        // clicks only if the release is over the pressed node.
        bool pressed = hover && root!.Pressed == this;
        UIColor baseColor = Color;
        // Hover brightening is capped at 1 per channel: 0.95 * 1.12 = 1.064 becomes 1.
        UIColor top = !Enabled ? Desaturate(baseColor).Scale(0.6f)
            : pressed ? baseColor.Scale(0.8f)
            : hover ? new UIColor(Math.Min(1, baseColor.R * HoverTint.R), Math.Min(1, baseColor.G * HoverTint.G), Math.Min(1, baseColor.B * HoverTint.B), baseColor.A)
            : baseColor;
        UIColor bottom = (GradientBottom ?? top.Scale(0.78f));
        if (!Enabled)
        {
            bottom = Desaturate(bottom).Scale(0.6f);
        }
        UIRect r = pressed ? new UIRect(rect.X, rect.Y + 2 * uiScale, rect.W, rect.H) : rect;
        // An unset sprite name, or one the painter does not know, falls back to the gradient box.
        if (SpriteName == null || !painter.DrawImage(SpriteName, r, top.WithAlpha(top.A * alpha)))
        {
            painter.FillRect(r, top.WithAlpha(top.A * alpha), bottom.WithAlpha(bottom.A * alpha), CornerRadius * uiScale);
        }
        if (root != null && root.Focused == this)
        {
            painter.StrokeRect(r, FocusOutline.WithAlpha(alpha), Math.Max(2f, 3f * uiScale), CornerRadius * uiScale);
        }
        else if (Outline.HasValue)
        {
            painter.StrokeRect(r, Outline.Value.WithAlpha(Outline.Value.A * alpha), Math.Max(1f, 2f * uiScale), CornerRadius * uiScale);
        }
        // Overwrites any alpha given to the label's colour on every draw.
        Label.Color = Label.Color.WithAlpha(Enabled ? 1f : 0.55f);
    }

    private static UIColor Desaturate(UIColor c)
    {
        float g = (c.R + c.G + c.B) / 3f;
        return new UIColor(g, g, g, c.A);
    }

    public override void OnClick(UIRoot root)
    {
        if (!Enabled)
        {
            return;
        }
        root.PlayUISound(ClickSound);
        OnClicked?.Invoke();
    }

    public override bool OnKey(UIKey key)
    {
        if (key == UIKey.Enter && Enabled)
        {
            // Current is set by then, because ProcessInput assigns it before passing keys on.
            OnClick(UIRoot.Current!);
            return true;
        }
        return false;
    }
}
