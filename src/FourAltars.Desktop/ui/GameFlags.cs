namespace FourAltars.Desktop.UI;

/// <summary>The game's own flags: where saves live and which language to show.</summary>
public sealed class GameFlags
{
    public string? DataDir;
    public string? Language;
}
