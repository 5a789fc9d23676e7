using System.Globalization;
using FourAltars.Battle.Replay;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// The totals of a battle, one row per camp in its colour: troops alive, fighting power and altars
/// held where the battle stands, and the squads lost, troops lost and shots fired over the battle.
/// </summary>
public sealed class StatisticsTable : UINode
{
    public const float ROW_HEIGHT = 36f;
    public const float FIRST_COLUMN = 190f;

    public static readonly string[] Headers = { "Troops alive", "Fighting power", "Altars held", "Squads lost", "Troops lost", "Shots fired" };

    /// <summary>Per camp row, the texts of its cells (the camp's name first).</summary>
    public readonly List<string[]> Cells = new();

    public StatisticsTable(string name, float width)
        : base(name, width, ROW_HEIGHT)
    {
    }

    /// <summary>The player's camp is named "You"; none: every camp by its number.</summary>
    public void Fill(BattleStatistics stats, int? myCamp)
    {
        foreach (UINode child in Children.ToList())
        {
            Remove(child);
        }
        Cells.Clear();
        int rows = stats.Camps.Count + 1;
        Height = rows * ROW_HEIGHT;
        float column = (Width - FIRST_COLUMN) / Headers.Length;
        float Y(int row) => Height / 2 - ROW_HEIGHT / 2 - row * ROW_HEIGHT;
        float X(int col) => -Width / 2 + FIRST_COLUMN + column * (col + 0.5f);
        for (int h = 0; h < Headers.Length; h++)
        {
            UILabel head = Add(UITheme.Label("Head" + h, 18, UITheme.TextDim, Headers[h]));
            head.Width = column - 6;
            head.At(X(h), Y(0));
        }
        for (int c = 0; c < stats.Camps.Count; c++)
        {
            int camp = stats.Camps[c];
            CampStatistics s = stats.Current[c];
            string[] cells =
            {
                camp == myCamp ? Localization.Get("You") : string.Format(CultureInfo.InvariantCulture, Localization.Get("Camp {0}"), camp + 1),
                N(s.TroopsAlive), s.FightingPower.ToString("0.0", CultureInfo.InvariantCulture), N(s.AltarsHeld),
                N(s.SquadsLost), N(s.TroopsLost), N(s.ShotsFired),
            };
            Cells.Add(cells);
            int row = c + 1;
            var band = Add(new UISprite("Row" + c, Width, ROW_HEIGHT - 4, row % 2 == 1 ? UITheme.Card : UITheme.CardBottom) { CornerRadius = UITheme.Radius });
            band.At(0, Y(row));
            band.Add(new UISprite("Swatch", 14, 24, HudColors.Of(camp)) { CornerRadius = 3 }).At(-Width / 2 + 18, 0);
            UILabel name = band.Add(UITheme.Label("CampLbl", 20, HudColors.Of(camp), null));
            name.Width = FIRST_COLUMN - 40;
            name.Align = TextAlign.Left;
            name.SetText(cells[0]);
            name.At(-Width / 2 + 34 + name.Width / 2, 0);
            for (int k = 1; k < cells.Length; k++)
            {
                UILabel cell = band.Add(UITheme.Label("Cell" + k, 20));
                cell.Width = column - 6;
                cell.SetText(cells[k]);
                cell.At(X(k - 1), 0);
            }
        }
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
