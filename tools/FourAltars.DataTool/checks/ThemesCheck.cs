/*
 * Reports each map whose theme is neither empty nor known to FieldThemes, listing the names that
 * would be accepted.
 */
using FourAltars.Presentation.Field;

namespace FourAltars.DataTool.Checks;

/// <summary>A map's <c>theme=</c> names one of the looks the game can draw.</summary>
public sealed class ThemesCheck : IContentCheck
{
    public string Name => "themes";

    public void Run(ContentSet content, DiagnosticList diagnostics)
    {
        foreach (MapContent m in content.Maps)
        {
            string theme = m.Source.Theme;
            if (theme.Length == 0 || FieldThemes.Find(theme) != null)
            {
                continue;
            }
            // FindIndex counts from 0 and gives -1 for no match, so adding 1 yields a one-based
            // line, or 0 when no line matches.
            int line = Array.FindIndex(m.Lines, l => l.TrimStart().StartsWith("theme=", StringComparison.Ordinal)) + 1;
            string known = string.Join(", ", FieldThemes.ALL.Select(t => t.Name));
            diagnostics.Add(m.DisplayPath, line, 7, $"theme '{theme}' is not one of: {known}");
        }
    }
}
