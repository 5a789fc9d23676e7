namespace FourAltars.Platform.UI;

/// <summary>
/// A slider the player drags (or steps with Left and Right when focused): a track, its fill and a
/// knob. <see cref="OnValueChanged"/> runs while it moves, <see cref="OnReleased"/> once it is let go.
/// </summary>
public sealed class UIDragSlider : UINode
{
    public const float KEY_STEP = 0.05f;

    private float value;

    public UIColor Back = new(0.08f, 0.09f, 0.12f, 0.9f);
    public UIColor Fill = new(0.95f, 0.72f, 0.25f);
    public UIColor FillBottom = new(0.8f, 0.45f, 0.12f);
    public UIColor Knob = new(0.96f, 0.93f, 0.86f);
    public UIColor FocusOutline = new(1f, 0.85f, 0.4f);

    public Action<float>? OnValueChanged;
    public Action<float>? OnReleased;

    public UIDragSlider(string name, float width, float height)
        : base(name, width, height)
    {
    }

    public override bool Interactive => true;

    public override bool Focusable => true;

    public float Value
    {
        get => value;
        set => this.value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>The value a pointer at screen x gives, on the track drawn at <paramref name="rect"/>.</summary>
    public static float ValueAt(UIRect rect, float x) =>
        rect.W <= rect.H ? 0f : Math.Clamp((x - rect.X - rect.H / 2) / (rect.W - rect.H), 0f, 1f);

    public override void OnPointerDown(UIRoot root)
    {
        root.Focus(this);
        MoveTo(ValueAt(root.RectOf(this), root.PointerX));
    }

    public override void OnPointerDrag(UIRoot root, float x, float y) => MoveTo(ValueAt(root.RectOf(this), x));

    public override void OnPointerUp(UIRoot root) => OnReleased?.Invoke(value);

    public override bool OnKey(UIKey key)
    {
        if (key is not (UIKey.Left or UIKey.Right))
        {
            return false;
        }
        // Whole steps, so five presses from 0.3 land on 0.55 and not on 0.5499.
        float steps = MathF.Round(value / KEY_STEP) + (key == UIKey.Right ? 1 : -1);
        MoveTo(steps * KEY_STEP);
        OnReleased?.Invoke(value);
        return true;
    }

    private void MoveTo(float v)
    {
        float old = value;
        Value = v;
        if (value != old)
        {
            OnValueChanged?.Invoke(value);
        }
    }

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        float trackH = rect.H * 0.4f;
        var track = new UIRect(rect.X + rect.H / 2 - trackH / 2, rect.CenterY - trackH / 2, rect.W - rect.H + trackH, trackH);
        painter.FillRect(track, Back.WithAlpha(Back.A * alpha), Back.WithAlpha(Back.A * alpha), trackH / 2);
        float knobX = rect.X + rect.H / 2 + (rect.W - rect.H) * value;
        var fill = new UIRect(track.X, track.Y, knobX - track.X + trackH / 2, trackH);
        painter.FillRect(fill, Fill.WithAlpha(alpha), FillBottom.WithAlpha(alpha), trackH / 2);
        float k = rect.H * 0.8f;
        var knob = new UIRect(knobX - k / 2, rect.CenterY - k / 2, k, k);
        painter.FillRect(knob, Knob.WithAlpha(alpha), Knob.Scale(0.8f).WithAlpha(alpha), k / 2);
        UIRoot? root = UIRoot.Current;
        if (root != null && root.Focused == this)
        {
            painter.StrokeRect(knob, FocusOutline.WithAlpha(alpha), Math.Max(2f, 3f * uiScale), k / 2);
        }
    }
}
