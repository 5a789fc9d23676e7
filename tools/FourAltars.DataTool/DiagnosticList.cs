/*
 * Appends problems without sorting or merging them; the verbs take a Count above zero as failure,
 * so adding any item makes a run fail.
 */
namespace FourAltars.DataTool;

/// <summary>The problems found so far, in the order they were found.</summary>
public sealed class DiagnosticList
{
    private readonly List<Diagnostic> items = new();

    /// <summary>
    /// A live view: later additions show through it.
    /// </summary>
    public IReadOnlyList<Diagnostic> Items => items;

    public int Count => items.Count;

    public void Add(Diagnostic d) => items.Add(d);

    public void Add(string file, int line, int column, string message) => items.Add(new Diagnostic(file, line, column, message));

    public void WriteTo(TextWriter writer)
    {
        foreach (Diagnostic d in items)
        {
            writer.WriteLine(d.ToString());
        }
    }
}
