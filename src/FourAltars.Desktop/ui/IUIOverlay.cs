using FourAltars.Platform.UI;

namespace FourAltars.Desktop.UI;

/// <summary>A world view that also draws over the windows (the minimap inside the battle window).</summary>
public interface IUIOverlay
{
    void DrawOverUI(UIRoot root);
}
