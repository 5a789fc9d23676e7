using FourAltars.DataTool.Checks;

namespace FourAltars.DataTool;

/// <summary>The independent checks of the content, in the order they report.</summary>
public static class ContentChecks
{
    public static IReadOnlyList<IContentCheck> All { get; } = new IContentCheck[]
    {
        new ReferencesCheck(),
        new ZonesCheck(),
        new ReachabilityCheck(),
        new CountsCheck(),
        new StrengthsCheck(),
        new TextsCheck(),
        new ThemesCheck(),
    };

    /// <summary>Loads content/ and runs every check on it.</summary>
    public static ContentSet LoadAndCheck(string contentFolder, string? repositoryRoot, DiagnosticList diagnostics)
    {
        ContentSet content = ContentLoader.Load(contentFolder, repositoryRoot, diagnostics);
        foreach (IContentCheck check in All)
        {
            check.Run(content, diagnostics);
        }
        return content;
    }
}
