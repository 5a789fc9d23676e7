namespace FourAltars.Presentation.Input;

/// <summary>Everything a key can do in a battle; <see cref="KeyBindings"/> says which key does it.</summary>
public enum InputAction
{
    PanLeft,
    PanRight,
    PanUp,
    PanDown,
    ZoomIn,
    ZoomOut,
    SelectAll,
    ClearSelection,

    // A group key alone selects the group; with Ctrl it stores the selection, with Shift it adds.
    Group1,
    Group2,
    Group3,
    Group4,
    Group5,
    Group6,
    Group7,
    Group8,
    Group9,

    // A bookmark key alone recalls the view; with Ctrl it stores it.
    Bookmark1,
    Bookmark2,
    Bookmark3,
    Bookmark4,
    Pause,
    SpeedDown,
    SpeedUp,
    Help,
    ToggleFullscreen,
}
