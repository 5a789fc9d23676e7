namespace FourAltars.Data.Maps;

/// <summary>A map source that cannot be baked: names the file, the line (0: the whole file) and the field.</summary>
public sealed class WarMapSourceException : Exception
{
    public string File { get; }
    public int Line { get; }
    public string Field { get; }
    public string Problem { get; }

    public WarMapSourceException(string file, int line, string field, string problem)
        : base(WarMapIssue.Format(file, line, field, problem))
    {
        File = file;
        Line = line;
        Field = field;
        Problem = problem;
    }
}
