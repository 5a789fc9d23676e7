using FourAltars.Platform.UI;
using FourAltars.Presentation;

namespace FourAltars.UI;

/// <summary>Player colours as the widget toolkit wants them.</summary>
public static class HudColors
{
    public static UIColor Of(int playerId)
    {
        Color32 c = ColorManager.GetPlayerMainColorById(playerId);
        return new UIColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }
}
