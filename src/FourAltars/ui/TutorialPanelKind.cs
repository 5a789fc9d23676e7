namespace FourAltars.UI;

/// <summary>How an instruction panel of the guided first battle is left.</summary>
public enum TutorialPanelKind
{
    /// <summary>Only by doing what it asks (select, march, capture, attack, fight).</summary>
    Task,

    /// <summary>Read, then Next.</summary>
    Read,

    /// <summary>A control to try; it goes on when the player does it, or Skip.</summary>
    Practice,

    /// <summary>The last word: Close takes it away.</summary>
    Last,
}
