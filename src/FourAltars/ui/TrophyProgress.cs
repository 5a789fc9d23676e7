using FourAltars.Foundation;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>The trophy bar of the main window and the map list: progress toward the next level's threshold.</summary>
public static class TrophyProgress
{
    public const string LABEL_PATTERN = "{0} / {1}";

    /// <summary>The first level threshold above the total, or the last one when the total reaches it.</summary>
    public static int Target(int total)
    {
        int[] refs = WarUtils.LEVEL_REFS_TROPHIES;
        for (int i = 0; i < refs.Length; i++)
        {
            if (refs[i] > total)
            {
                return refs[i];
            }
        }
        return refs[^1];
    }

    public static void Show(UISlider bar, UILabel label, int total)
    {
        int target = Target(total);
        bar.Value = target <= 0 ? 1f : (float)total / target;
        label.SetText(string.Format(System.Globalization.CultureInfo.InvariantCulture, LABEL_PATTERN, total, target));
    }
}
