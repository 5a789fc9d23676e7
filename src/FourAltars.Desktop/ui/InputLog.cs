using System.Globalization;
using System.Text;
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;

namespace FourAltars.Desktop.UI;

/// <summary>
/// With FOURALTARS_LOG_INPUT=1, one line whenever the input a frame reads differs from the frame before:
/// "input pointer X,Y buttons left+right keys LeftControl+A" ("-" for none), ending " wheel" in a frame with a
/// wheel notch. It shows what the game saw of a click or a key however slowly it drew; a key tapped within one
/// frame shows as held for that frame.
/// </summary>
public static class InputLog
{
    public const string VARIABLE = "FOURALTARS_LOG_INPUT";

    private static readonly bool On = Environment.GetEnvironmentVariable(VARIABLE) == "1";
    private static readonly StringBuilder line = new();
    private static string last = "";

    public static void Frame(UIInputFrame f)
    {
        if (!On)
        {
            return;
        }
        line.Clear();
        line.Append(CultureInfo.InvariantCulture, $"input pointer {(int)f.PointerX},{(int)f.PointerY} buttons ");
        int start = line.Length;
        Add(f.LeftDown || f.LeftPressed, "left", start);
        Add(f.RightDown || f.RightPressed, "right", start);
        Add(f.MiddleDown || f.MiddlePressed, "middle", start);
        if (line.Length == start)
        {
            line.Append('-');
        }
        line.Append(" keys ");
        start = line.Length;
        for (int k = 1; k < UIInputFrame.KEY_COUNT; k++)
        {
            Add(f.KeysHeld[k], ((InputKey)k).ToString(), start);
        }
        if (line.Length == start)
        {
            line.Append('-');
        }
        if (f.Wheel != 0f)
        {
            line.Append(" wheel");
        }
        string now = line.ToString();
        if (now != last)
        {
            last = now;
            Console.WriteLine(now);
        }
    }

    private static void Add(bool on, string name, int start)
    {
        if (on)
        {
            line.Append(line.Length > start ? "+" : "").Append(name);
        }
    }
}
