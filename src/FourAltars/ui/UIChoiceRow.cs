using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>A settings row of mutually exclusive buttons (language, palette, frame cap...): the current one is lit.</summary>
public sealed class UIChoiceRow<T>
{
    public readonly UIButton[] Buttons;
    private readonly T[] values;

    /// <summary>
    /// Builds the caption and one button per option across the controls column. An option's label is
    /// a text key, or shown as it is when <paramref name="literal"/> says so (numbers, language names).
    /// </summary>
    public UIChoiceRow(UINode page, string name, string captionKey, float y, (T value, string label, bool literal)[] options, Action<T> pick)
    {
        SettingsLayout.Caption(page, name + "CaptionLbl", captionKey, y);
        Buttons = new UIButton[options.Length];
        values = new T[options.Length];
        float width = SettingsLayout.CONTROLS_RIGHT - SettingsLayout.CONTROLS_LEFT;
        float gap = 10f;
        float each = (width - gap * (options.Length - 1)) / options.Length;
        for (int i = 0; i < options.Length; i++)
        {
            (T value, string label, bool literal) = options[i];
            UIButton b = page.Add(UITheme.Button(name + "_" + value, each, SettingsLayout.CONTROL_HEIGHT, literal ? null : label, primary: false, fontSize: 20));
            if (literal)
            {
                b.Label.SetText(label);
            }
            b.At(SettingsLayout.CONTROLS_LEFT + each / 2 + i * (each + gap), y);
            b.OnClicked = () => pick(value);
            Buttons[i] = b;
            values[i] = value;
        }
    }

    public void Refresh(T current)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            SettingsLayout.Highlight(Buttons[i], EqualityComparer<T>.Default.Equals(values[i], current));
        }
    }
}
