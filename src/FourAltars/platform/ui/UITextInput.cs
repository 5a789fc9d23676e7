using System.Text;

namespace FourAltars.Platform.UI;

/// <summary>
/// A one-line text input. Every typed character passes the per-character check, which returns the
/// character to insert or '\0' to refuse it.
/// </summary>
public class UITextInput : UISprite
{
    private readonly StringBuilder text = new();
    private float caretBlink;

    public float FontSize = 28f;
    public UIColor TextColor = UIColor.White;
    public int MaxLength = 64;

    /// <summary>(text so far, insert position, typed character) to the character to insert, or '\0'.</summary>
    public Func<string, int, char, char>? OnValidate;

    public override bool Interactive => true;

    public override bool Focusable => true;

    public UITextInput(string name, float width, float height)
        : base(name, width, height, new UIColor(0.06f, 0.07f, 0.1f, 0.9f))
    {
        Outline = new UIColor(0.45f, 0.5f, 0.6f);
    }

    public string Value
    {
        get => text.ToString();
        set
        {
            text.Clear();
            text.Append(value ?? "");
        }
    }

    public override void OnPointerDown(UIRoot root) => root.Focus(this);

    public override void OnTextInput(char c)
    {
        if (char.IsControl(c) || text.Length >= MaxLength)
        {
            return;
        }
        char accepted = OnValidate == null ? c : OnValidate(text.ToString(), text.Length, c);
        if (accepted != '\0')
        {
            text.Append(accepted);
        }
    }

    public override bool OnKey(UIKey key)
    {
        if (key == UIKey.Backspace)
        {
            if (text.Length > 0)
            {
                // Remove a whole surrogate pair so no half character is left behind.
                int n = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
                text.Remove(text.Length - n, n);
            }
            return true;
        }
        return false;
    }

    protected override void Update(float dt) => caretBlink = (caretBlink + dt) % 1f;

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        base.Draw(painter, rect, uiScale, alpha);
        float size = FontSize * uiScale;
        string t = text.ToString();
        (float w, float h) = painter.MeasureText(t.Length == 0 ? " " : t, size);
        float x = rect.X + 12 * uiScale;
        float y = rect.CenterY - h / 2;
        painter.DrawText(t, x, y, size, TextColor.WithAlpha(alpha));
        UIRoot? root = UIRoot.Current;
        if (root != null && root.Focused == this)
        {
            painter.StrokeRect(rect, new UIColor(1f, 0.85f, 0.4f, alpha), Math.Max(2f, 3f * uiScale), CornerRadius * uiScale);
            if (caretBlink < 0.5f)
            {
                float cx = x + (t.Length == 0 ? 0 : w) + 2 * uiScale;
                painter.FillRect(new UIRect(cx, y, Math.Max(1, 2 * uiScale), h), TextColor, TextColor, 0);
            }
        }
    }
}
