using FourAltars.Data.Maps;

namespace FourAltars.DataTool;

/// <summary>A map source, parsed and baked, with its text so that problems can point into it.</summary>
public sealed record MapContent(string DisplayPath, string[] Lines, WarMapSource Source, WarMapBakeResult Baked)
{
    public WarMap Map => Baked.Map;

    /// <summary>1-based column where the value number <paramref name="valueIndex"/> (0-based, after the '=') starts on a line.</summary>
    public int ColumnOfValue(int line, int valueIndex)
    {
        if (line < 1 || line > Lines.Length)
        {
            return 1;
        }
        string text = Lines[line - 1];
        int at = text.IndexOf('=', StringComparison.Ordinal) + 1;
        return ColumnAfter(text, at, valueIndex);
    }

    /// <summary>1-based column of the block code number <paramref name="index"/> (0-based) on a grid line.</summary>
    public int ColumnOfCell(int line, int index) =>
        line < 1 || line > Lines.Length ? 1 : ColumnAfter(Lines[line - 1], 0, index);

    private static int ColumnAfter(string text, int at, int valueIndex)
    {
        for (int k = 0; k < valueIndex; k++)
        {
            int comma = text.IndexOf(',', at);
            if (comma < 0)
            {
                break;
            }
            at = comma + 1;
        }
        while (at < text.Length && text[at] == ' ')
        {
            at++;
        }
        return at + 1;
    }
}
