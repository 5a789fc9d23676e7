using System.Text;

namespace FourAltars.Platform.UI;

/// <summary>
/// A one-line text input with a caret (Left and Right move it, Backspace takes the character before
/// it, Enter submits). Every typed character passes the per-character check, which returns the
/// character to insert or '\0' to refuse it.
/// </summary>
public class UITextInput : UISprite
{
    private readonly StringBuilder text = new();
    private float caretBlink;
    private int caret;

    public float FontSize = 28f;
    public UIColor TextColor = UIColor.White;
    public int MaxLength = 64;

    /// <summary>(text so far, insert position, typed character) to the character to insert, or '\0'.</summary>
    public Func<string, int, char, char>? OnValidate;

    /// <summary>Enter pressed in the input (the window confirms).</summary>
    public Action? OnSubmit;

    /// <summary>Where the next character goes, 0..length.</summary>
    public int Caret => caret;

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
            caret = text.Length;
        }
    }

    public override void OnPointerDown(UIRoot root) => root.Focus(this);

    public override void OnTextInput(char c)
    {
        if (char.IsControl(c) || text.Length >= MaxLength)
        {
            return;
        }
        char accepted = OnValidate == null ? c : OnValidate(text.ToString(), caret, c);
        if (accepted != '\0')
        {
            text.Insert(caret, accepted);
            caret++;
            caretBlink = 0;
        }
    }

    public override bool OnKey(UIKey key)
    {
        caretBlink = 0;
        switch (key)
        {
            case UIKey.Backspace:
                if (caret > 0)
                {
                    // Remove a whole surrogate pair so no half character is left behind.
                    int n = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
                    text.Remove(caret - n, n);
                    caret -= n;
                }
                return true;
            case UIKey.Left:
                if (caret > 0)
                {
                    caret -= caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
                }
                return true;
            case UIKey.Right:
                if (caret < text.Length)
                {
                    caret += caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
                }
                return true;
            case UIKey.Enter:
                OnSubmit?.Invoke();
                return OnSubmit != null;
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
                float before = caret == 0 ? 0 : painter.MeasureText(t[..caret], size).width;
                float cx = x + before + 1 * uiScale;
                painter.FillRect(new UIRect(cx, y, Math.Max(1, 2 * uiScale), h), TextColor, TextColor, 0);
            }
        }
    }
}
