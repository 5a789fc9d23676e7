using System.Text;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// A label that breaks its text into lines to fit its width (at spaces, or between any two
/// characters of text without spaces, as Chinese is written), up to <see cref="MaxLines"/> lines;
/// an overflowing last line ends in "…".
/// </summary>
public sealed class UITextBlock : UILabel
{
    public int MaxLines = 4;
    public float LineSpacing = 1.25f;

    private readonly List<string> lines = new();

    public UITextBlock(string name, float fontSize, float width, UIColor? color = null)
        : base(name, fontSize, color)
    {
        Width = width;
    }

    /// <summary>The lines of the last draw (layout tests read them).</summary>
    public IReadOnlyList<string> Lines => lines;

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        float size = FontSize * uiScale * Scale;
        Wrap(Text, rect.W, w => painter.MeasureText(w, size).width, MaxLines, lines);
        if (lines.Count == 0)
        {
            return;
        }
        float lineH = size * LineSpacing;
        float top = rect.CenterY - lineH * lines.Count / 2 + (lineH - size) / 2;
        for (int i = 0; i < lines.Count; i++)
        {
            (float w, float _) = painter.MeasureText(lines[i], size);
            float x = Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.W - w,
                _ => rect.CenterX - w / 2,
            };
            float y = top + i * lineH;
            if (Shadow)
            {
                painter.DrawText(lines[i], x + Math.Max(1, size / 16), y + Math.Max(1, size / 16), size, new UIColor(0, 0, 0, 0.55f * alpha * Color.A));
            }
            painter.DrawText(lines[i], x, y, size, Color.WithAlpha(Color.A * alpha));
        }
    }

    /// <summary>Greedy line breaking of <paramref name="text"/> into lines no wider than <paramref name="width"/>.</summary>
    public static void Wrap(string text, float width, Func<string, float> measure, int maxLines, List<string> into)
    {
        into.Clear();
        if (text.Length == 0)
        {
            return;
        }
        foreach (string paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            int i = 0;
            while (i < paragraph.Length)
            {
                // A word: a run of non-spaces for Latin text, a single character for CJK.
                int end = i + 1;
                if (!IsBreakAnywhere(paragraph[i]))
                {
                    while (end < paragraph.Length && paragraph[end] != ' ' && !IsBreakAnywhere(paragraph[end]))
                    {
                        end++;
                    }
                }
                string word = paragraph[i..end];
                string candidate = line.ToString() + word;
                if (line.Length > 0 && measure(candidate.TrimEnd()) > width)
                {
                    into.Add(line.ToString().TrimEnd());
                    line.Clear();
                    if (word == " ")
                    {
                        i = end;
                        continue;
                    }
                }
                line.Append(word);
                i = end;
            }
            into.Add(line.ToString().TrimEnd());
        }
        if (into.Count > maxLines)
        {
            into.RemoveRange(maxLines, into.Count - maxLines);
            string last = into[maxLines - 1];
            while (last.Length > 0 && measure(last + "…") > width)
            {
                last = last[..^1];
            }
            into[maxLines - 1] = last.TrimEnd() + "…";
        }
    }

    // CJK ideographs and full-width punctuation may break between any two characters.
    private static bool IsBreakAnywhere(char c) => (c >= '\u2E80' && !char.IsSurrogate(c)) || c == ' ';
}
