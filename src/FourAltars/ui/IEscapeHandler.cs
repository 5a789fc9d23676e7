namespace FourAltars.UI;

/// <summary>A window that Esc can close (it does what its close or cancel button does).</summary>
public interface IEscapeHandler
{
    void OnEscape();
}
