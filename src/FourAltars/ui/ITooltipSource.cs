namespace FourAltars.UI;

/// <summary>A HUD widget that explains itself when the pointer rests on it.</summary>
public interface ITooltipSource
{
    /// <summary>The text to show now (localised), or null for none.</summary>
    string? TooltipText { get; }
}
