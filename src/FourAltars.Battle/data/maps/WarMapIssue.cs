namespace FourAltars.Data.Maps;

/// <summary>
/// Something wrong with a map that still bakes (an island of zones, an altar on an obstacle):
/// the data tool's check prints these and fails the build.
/// </summary>
public sealed record WarMapIssue(string File, int Line, string Field, string Message)
{
    public override string ToString() => Format(File, Line, Field, Message);

    public static string Format(string file, int line, string field, string message) =>
        line > 0 ? $"{file}({line}): {field}: {message}" : $"{file}: {field}: {message}";
}
