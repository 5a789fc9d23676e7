using FourAltars.Shell;

namespace FourAltars.DataTool.Checks;

/// <summary>
/// The text table: every language filled in for every key, the same placeholders in each, and a
/// row for every role name, role description and campaign name the content shows.
/// </summary>
public sealed class TextsCheck : IContentCheck
{
    public const string TEXTS = "localization/texts.csv";

    public string Name => "texts";

    public void Run(ContentSet content, DiagnosticList diagnostics)
    {
        string path = Path.Combine(content.ContentFolder, TEXTS.Replace('/', Path.DirectorySeparatorChar));
        string display = DisplayPath(content);
        if (!File.Exists(path))
        {
            diagnostics.Add(display, 0, 0, "file not found");
            return;
        }
        IEnumerable<(string key, string usedBy)> used = LocalizationTableCheck.KeysUsedByData(
            content.Roles.Select(r => r.Value), content.Campaigns.Select(c => c.Value));
        foreach (LocalizationTableCheck.Problem p in LocalizationTableCheck.Check(File.ReadAllText(path), used, display))
        {
            diagnostics.Add(display, p.Row, p.Row > 0 ? 1 : 0, p.Message);
        }
    }

    // Shown like the other tables: next to roles.csv, relative to the repository when known.
    private static string DisplayPath(ContentSet content)
    {
        string? roles = content.RolesTable?.DisplayPath;
        if (roles != null && roles.EndsWith(ContentLayout.ROLES, StringComparison.Ordinal))
        {
            return roles[..^ContentLayout.ROLES.Length] + TEXTS;
        }
        return Path.Combine(content.ContentFolder, TEXTS);
    }
}
