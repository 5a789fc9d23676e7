namespace FourAltars.DataTool;

/// <summary>
/// One problem in the content or the assets, printed the way compilers print errors
/// (<c>content/maps/map3.txt(12,5): error: ...</c>) so that editors can jump to it.
/// </summary>
public sealed record Diagnostic(string File, int Line, int Column, string Message)
{
    public override string ToString() =>
        Line > 0 ? $"{File}({Line},{Math.Max(1, Column)}): error: {Message}" : $"{File}: error: {Message}";
}
