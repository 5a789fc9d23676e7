namespace FourAltars.Platform.UI;

/// <summary>Text. With a key it shows the key's text in the current language; otherwise the text as set.</summary>
public class UILabel : UINode
{
    private string text = "";
    private string? key;
    private object[]? formatArgs;

    public float FontSize = 24f;
    public UIColor Color = UIColor.White;
    public TextAlign Align = TextAlign.Center;
    public bool Shadow = true;

    public UILabel(string name = "", float fontSize = 24f, UIColor? color = null)
        : base(name, 0, fontSize)
    {
        FontSize = fontSize;
        Height = fontSize;
        if (color.HasValue)
        {
            Color = color.Value;
        }
    }

    /// <summary>What is shown now, after localisation.</summary>
    public string Text
    {
        get
        {
            if (key == null)
            {
                return text;
            }
            string t = Localization.Get(key);
            return formatArgs == null ? t : string.Format(System.Globalization.CultureInfo.InvariantCulture, t, formatArgs);
        }
    }

    /// <summary>Plain text, shown as it stands.</summary>
    public void SetText(string value)
    {
        text = value ?? "";
        key = null;
        formatArgs = null;
    }

    /// <summary>A localisation key, looked up at every draw so a language change shows at once.</summary>
    public void SetKey(string localisationKey, params object[] args)
    {
        key = localisationKey;
        formatArgs = args.Length == 0 ? null : args;
    }

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        string t = Text;
        if (t.Length == 0)
        {
            return;
        }
        float size = FontSize * uiScale * Scale;
        (float w, float h) = painter.MeasureText(t, size);
        float x = Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.W - w,
            _ => rect.CenterX - w / 2,
        };
        float y = rect.CenterY - h / 2;
        if (Shadow)
        {
            painter.DrawText(t, x + Math.Max(1, size / 16), y + Math.Max(1, size / 16), size, new UIColor(0, 0, 0, 0.55f * alpha * Color.A));
        }
        painter.DrawText(t, x, y, size, Color.WithAlpha(Color.A * alpha));
    }
}
