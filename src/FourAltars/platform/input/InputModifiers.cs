namespace FourAltars.Platform.Input;

/// <summary>Modifier keys held with a key or a click.</summary>
[Flags]
public enum InputModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}
