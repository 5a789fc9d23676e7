namespace FourAltars.Platform.UI;

/// <summary>The keys the toolkit itself reacts to.</summary>
public enum UIKey
{
    None,
    Tab,
    ShiftTab,
    Enter,
    Escape,
    Backspace,
    Left,
    Right,
}
