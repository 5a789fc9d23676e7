namespace FourAltars.Presentation.Input;

/// <summary>What the desktop command controller is doing with the pointer.</summary>
public enum CommandState
{
    /// <summary>No button gesture under way: clicks select and order.</summary>
    Idle,

    /// <summary>A left drag draws the selection box.</summary>
    BoxSelecting,

    /// <summary>A middle or right drag pans the view.</summary>
    Panning,
}
