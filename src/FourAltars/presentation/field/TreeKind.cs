namespace FourAltars.Presentation.Field;

/// <summary>The low-poly trees a theme grows.</summary>
public enum TreeKind
{
    Pine,
    Broadleaf,
    Birch,
    Bare,
}
