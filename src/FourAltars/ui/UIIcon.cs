using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// A named picture (a rendered unit icon, a map picture). While the platform has no image of that
/// name it draws a placeholder instead: a tinted tile with a monogram and optional marks (a map's
/// altars), so the layout reads the same either way.
/// </summary>
public sealed class UIIcon : UISprite
{
    public string Monogram = "";
    public UIColor MonogramColor = UITheme.Text;

    /// <summary>Marks in 0..1 tile coordinates (x right, y down), drawn on the placeholder.</summary>
    public readonly List<(float x, float y)> Marks = new();
    public UIColor MarkColor = UITheme.Gold;

    public UIIcon(string name, float size)
        : base(name, size, size, UITheme.Card)
    {
        GradientBottom = UITheme.CardBottom;
        CornerRadius = UITheme.Radius;
        Outline = new UIColor(1, 1, 1, 0.18f);
    }

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        if (SpriteName != null && painter.DrawImage(SpriteName, rect, UIColor.White.WithAlpha(alpha)))
        {
            return;
        }
        UIColor bottom = GradientBottom ?? Color;
        painter.FillRect(rect, Color.WithAlpha(Color.A * alpha), bottom.WithAlpha(bottom.A * alpha), CornerRadius * uiScale);
        if (Outline.HasValue)
        {
            painter.StrokeRect(rect, Outline.Value.WithAlpha(Outline.Value.A * alpha), Math.Max(1f, 2f * uiScale), CornerRadius * uiScale);
        }
        float d = Math.Max(3f, Math.Min(rect.W, rect.H) * 0.09f);
        foreach ((float x, float y) in Marks)
        {
            var r = new UIRect(rect.X + x * rect.W - d / 2, rect.Y + y * rect.H - d / 2, d, d);
            painter.FillRect(r, MarkColor.WithAlpha(alpha), MarkColor.Scale(0.8f).WithAlpha(alpha), d / 2);
        }
        if (Monogram.Length > 0)
        {
            float size = rect.H * (Monogram.Length > 2 ? 0.28f : 0.4f);
            (float w, float h) = painter.MeasureText(Monogram, size);
            painter.DrawText(Monogram, rect.CenterX - w / 2, rect.CenterY - h / 2, size, MonogramColor.WithAlpha(alpha));
        }
    }

    /// <summary>Sets the icon of a troop type: its enumerator name, with a faction tint and initials as placeholder.</summary>
    public void SetTroopType(string troopTypeName)
    {
        SpriteName = troopTypeName;
        string[] parts = troopTypeName.Split('_', StringSplitOptions.RemoveEmptyEntries);
        // "M_HUMAN_SIEGE_ENGINE": the faction is the second word, the unit the rest.
        string faction = parts.Length > 1 ? parts[1] : "";
        int first = parts.Length > 2 ? 2 : 0;
        var mono = new System.Text.StringBuilder();
        for (int i = first; i < parts.Length && mono.Length < 2; i++)
        {
            mono.Append(parts[i][0]);
        }
        Monogram = mono.ToString();
        (Color, GradientBottom) = faction switch
        {
            "HUMAN" => (UIColor.Hex("#3F6FA8"), UIColor.Hex("#24466F")),
            "SENTINEL" => (UIColor.Hex("#3F8A5A"), UIColor.Hex("#245636")),
            "UNDEAD" => (UIColor.Hex("#6E5A9A"), UIColor.Hex("#3F3260")),
            "WARBAND" => (UIColor.Hex("#A5503A"), UIColor.Hex("#6A2E20")),
            _ => (UITheme.Card, UITheme.CardBottom),
        };
    }
}
