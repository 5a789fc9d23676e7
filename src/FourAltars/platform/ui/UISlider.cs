/*
 * Draws a bar as a rounded track with a gradient fill on top, whose width follows a stored
 * fraction. The setter keeps that fraction within 0..1, so Draw uses it without checking.
 */
namespace FourAltars.Platform.UI;

/// <summary>A horizontal bar filled to <see cref="Value"/> (0..1): progress bars and trophy bars.</summary>
public class UISlider : UINode
{
    private float value;

    public UIColor Back = new(0.08f, 0.09f, 0.12f, 0.85f);
    public UIColor Fill = new(0.95f, 0.72f, 0.25f);
    public UIColor FillBottom = new(0.8f, 0.45f, 0.12f);

    public float Value
    {
        get => value;
        // Math.Clamp passes NaN through, so NaN becomes 0 first; 1.7 is stored as 1.
        set => this.value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public UISlider(string name, float width, float height)
        : base(name, width, height)
    {
    }

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        float radius = rect.H / 2;
        painter.FillRect(rect, Back.WithAlpha(Back.A * alpha), Back.WithAlpha(Back.A * alpha), radius);
        if (value > 0)
        {
            // At least as wide as the bar is high, so the rounded ends keep their shape: at 0.05 a
            // 200 by 20 bar gives 10, raised to 20.
            float w = Math.Max(rect.H, rect.W * value);
            var fill = new UIRect(rect.X, rect.Y, Math.Min(w, rect.W), rect.H);
            painter.FillRect(fill, Fill.WithAlpha(alpha), FillBottom.WithAlpha(alpha), radius);
        }
    }
}
