namespace FourAltars.DataTool.Checks;

/// <summary>One independent validation of the loaded content; it reports what it finds and never throws.</summary>
public interface IContentCheck
{
    string Name { get; }

    void Run(ContentSet content, DiagnosticList diagnostics);
}
