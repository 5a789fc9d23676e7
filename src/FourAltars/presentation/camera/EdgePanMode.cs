namespace FourAltars.Presentation.Camera;

/// <summary>When the pointer at the window's edge pans the battle view.</summary>
public enum EdgePanMode
{
    /// <summary>In fullscreen only (the default: a windowed pointer often leaves at the edge on its way elsewhere).</summary>
    FullscreenOnly = 0,
    Always = 1,
    Never = 2,
}
