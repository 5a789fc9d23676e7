namespace FourAltars.Platform.UI;

/// <summary>A panel or image: a named image when one is set and known, else a rounded gradient box.</summary>
public class UISprite : UINode
{
    public string? SpriteName;
    public UIColor Color = UIColor.White;
    /// <summary>Bottom colour of the gradient; the top is <see cref="Color"/>.</summary>
    public UIColor? GradientBottom;
    public UIColor? Outline;
    public float CornerRadius = 10f;

    public UISprite(string name = "", float width = 0, float height = 0, UIColor? color = null)
        : base(name, width, height)
    {
        if (color.HasValue)
        {
            Color = color.Value;
        }
    }

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        UIColor top = Color.WithAlpha(Color.A * alpha);
        if (SpriteName != null && painter.DrawImage(SpriteName, rect, top))
        {
            return;
        }
        UIColor bottom = (GradientBottom ?? Color);
        painter.FillRect(rect, top, bottom.WithAlpha(bottom.A * alpha), CornerRadius * uiScale);
        if (Outline.HasValue)
        {
            painter.StrokeRect(rect, Outline.Value.WithAlpha(Outline.Value.A * alpha), Math.Max(1f, 2f * uiScale), CornerRadius * uiScale);
        }
    }
}
