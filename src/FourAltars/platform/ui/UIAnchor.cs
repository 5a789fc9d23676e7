namespace FourAltars.Platform.UI;

/// <summary>Which point of the parent a node's local position is measured from.</summary>
public enum UIAnchor
{
    Center,
    Top,
    Bottom,
    Left,
    Right,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}
