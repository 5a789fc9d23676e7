/*
 * Shows and changes the pause state and speed of a battle's frame driver. The constructor lays out
 * the buttons, whose clicks only call the driver and leave their own look alone. FrameUpdate then
 * compares the driver with the state last shown and has Refresh repaint on a difference, so a
 * change made by a key shows just as a click does. The bar's owner has to keep calling FrameUpdate
 * for this to work.
 */
using System.Globalization;
using FourAltars.Battle;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>
/// The HUD's clock controls: pause/resume and the four game speeds, the current one lit, and
/// "Paused" while the battle stands still. They act on the battle's frame driver, as the keys do.
/// </summary>
public sealed class BattleTimeBar : UINode
{
    public const float SPEED_BUTTON_WIDTH = 38f;
    public const float BUTTON_HEIGHT = 44f;
    public const float PAUSE_BUTTON_WIDTH = 70f;

    public readonly TipButton PauseBtn;
    public readonly List<TipButton> SpeedBtns = new();
    public readonly UILabel PausedLbl;

    /// <summary>The driver the bar acts on; the running battle's unless set.</summary>
    public Func<BattleFrameDriver?> Driver = () => WarManager.Instance?.frameDriver;

    /// <summary>
    /// The state last painted, which FrameUpdate compares with the driver's so that the widgets are
    /// touched only on a change.
    /// </summary>
    private bool shownPaused;
    private int shownSpeed = -1;

    /// <summary>
    /// The width is the pause button, a gap of 6, then 41 for each speed (38 and a gap of 3): four
    /// speeds make 70 + 6 + 164 = 240.
    /// </summary>
    public BattleTimeBar()
        : base("BattleTimeBar", PAUSE_BUTTON_WIDTH + 6 + BattleFrameDriver.SPEEDS.Length * (SPEED_BUTTON_WIDTH + 3), BUTTON_HEIGHT + 34)
    {
        // Positions count from the bar's middle to each widget's middle, so the row starts at
        // minus half the width and half a button is added to each place.
        float left = -Width / 2f;
        PauseBtn = Add(new TipButton("PauseBtn", PAUSE_BUTTON_WIDTH, BUTTON_HEIGHT, UITheme.Secondary, 17)
        {
            GradientBottom = UITheme.SecondaryBottom,
            CornerRadius = 8,
            Tip = () => Localization.Get(Driver()?.IsPaused == true
                ? "Resume the battle (Space)."
                : "Pause the battle (Space). Orders given while paused are carried out when it resumes."),
        });
        PauseBtn.At(left + PAUSE_BUTTON_WIDTH / 2f, 17f);
        PauseBtn.OnClicked = () => Driver()?.TogglePause();
        float x = left + PAUSE_BUTTON_WIDTH + 6 + SPEED_BUTTON_WIDTH / 2f;
        for (int i = 0; i < BattleFrameDriver.SPEEDS.Length; i++)
        {
            // The click handler needs its own copy: a for loop has one shared i, which would equal
            // SPEEDS.Length by the time a button is clicked.
            int index = i;
            string speed = SpeedText(i);
            var b = Add(new TipButton("Speed" + i.ToString(CultureInfo.InvariantCulture), SPEED_BUTTON_WIDTH, BUTTON_HEIGHT, UITheme.Card, 16)
            {
                CornerRadius = 8,
                Outline = UITheme.PanelEdge,
                Tip = () => string.Format(CultureInfo.InvariantCulture, Localization.Get("Game speed {0} (keys - and +)"), speed),
            });
            b.Label.SetText(speed);
            b.At(x, 17f);
            b.OnClicked = () => Driver()?.SetSpeedIndex(index);
            SpeedBtns.Add(b);
            x += SPEED_BUTTON_WIDTH + 3;
        }
        PausedLbl = Add(UITheme.Label("PausedLbl", 22, UITheme.Gold, "Paused"));
        PausedLbl.At(0, -BUTTON_HEIGHT / 2f - 4f);
        PausedLbl.ActiveSelf = false;
        // Gives the bar a defined look before any driver exists; the first FrameUpdate that finds
        // one corrects it.
        Refresh(false, BattleFrameDriver.NORMAL_SPEED_INDEX);
    }

    /// <summary>
    /// One decimal at most, and only when needed: 0.5 reads "0.5x" and 2 reads "2x". The index must
    /// lie within SPEEDS.
    /// </summary>
    public static string SpeedText(int index) =>
        BattleFrameDriver.SPEEDS[index].ToString("0.#", CultureInfo.InvariantCulture) + "x";

    public void FrameUpdate()
    {
        // Asked for anew in each call, since the battle may come or go. Without a driver the last
        // look stays.
        BattleFrameDriver? d = Driver();
        if (d != null && (d.IsPaused != shownPaused || d.SpeedIndex != shownSpeed))
        {
            Refresh(d.IsPaused, d.SpeedIndex);
        }
    }

    /// <summary>
    /// Records the state before painting, so the next FrameUpdate finds nothing to do until the
    /// driver changes again.
    /// </summary>
    private void Refresh(bool paused, int speed)
    {
        shownPaused = paused;
        shownSpeed = speed;
        PauseBtn.Label.SetKey(paused ? "Resume" : "Pause");
        PauseBtn.Color = paused ? UITheme.Accent : UITheme.Secondary;
        PauseBtn.GradientBottom = paused ? UITheme.AccentBottom : UITheme.SecondaryBottom;
        PauseBtn.Label.Color = paused ? UIColor.Hex("#2A1C08") : UITheme.Text;
        PausedLbl.SetActive(paused);
        for (int i = 0; i < SpeedBtns.Count; i++)
        {
            bool on = i == speed;
            SpeedBtns[i].Color = on ? UITheme.Gold : UITheme.Card;
            SpeedBtns[i].GradientBottom = on ? UITheme.AccentBottom : UITheme.CardBottom;
            SpeedBtns[i].Label.Color = on ? UIColor.Hex("#2A1C08") : UITheme.Text;
        }
    }
}
