/*
 * Builds two alike rows, music and sound, each with a slider, a percentage and a mute switch.
 * Dragging runs SetVolume, which stores the level and announces it without committing; letting go
 * runs Release, which commits. The switches take another path, through the click action attached
 * to them. Levels live in DesktopPrefs and the mute flags in UserInfos, which is why muting leaves
 * the level untouched. Refresh brings sliders, labels and switches in line with both.
 */
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>
/// Music and sound: a volume slider each (heard while dragging, saved on release, a sample sound
/// then) and the on/off switch, which mutes without losing the level.
/// </summary>
public sealed class SettingsSoundPage
{
    public const float SLIDER_WIDTH = 360f;

    public readonly UINode Node;
    public readonly UIDragSlider MusicSlider;
    public readonly UIDragSlider SoundSlider;
    public readonly UILabel MusicPercentLbl;
    public readonly UILabel SoundPercentLbl;
    public readonly UINode BGM_ON;
    public readonly UINode BGM_OFF;
    public readonly UINode Sound_ON;
    public readonly UINode Sound_OFF;

    public SettingsSoundPage(UINode parent)
    {
        Node = parent.Add(new UINode("SoundPage", SettingsLayout.PAGE_WIDTH, SettingsLayout.PAGE_HEIGHT));
        (MusicSlider, MusicPercentLbl, BGM_ON, BGM_OFF) = AddVolumeRow("BGM", "Music", SettingsLayout.RowY(0), OnClickActionType.TOGGLE_BGM,
            v => SetVolume(music: true, v), _ => Release(music: true));
        (SoundSlider, SoundPercentLbl, Sound_ON, Sound_OFF) = AddVolumeRow("Sound", "Sound", SettingsLayout.RowY(1), OnClickActionType.TOGGLE_SOUND,
            v => SetVolume(music: false, v), _ => Release(music: false));
    }

    /// <summary>
    /// Lays out one row and returns its parts for the constructor to keep; the two callbacks carry
    /// which volume the row belongs to.
    /// </summary>
    private (UIDragSlider, UILabel, UINode, UINode) AddVolumeRow(string name, string captionKey, float y, OnClickActionType toggle, Action<float> changed, Action<float> released)
    {
        SettingsLayout.Caption(Node, name + "CaptionLbl", captionKey, y);
        var slider = Node.Add(new UIDragSlider(name + "Volume", SLIDER_WIDTH, 44));
        slider.At(SettingsLayout.CONTROLS_LEFT + SLIDER_WIDTH / 2, y);
        slider.OnValueChanged = changed;
        slider.OnReleased = released;
        UILabel percent = Node.Add(UITheme.Label(name + "PercentLbl", 24));
        percent.Width = 80;
        percent.At(SettingsLayout.CONTROLS_LEFT + SLIDER_WIDTH + 50, y);
        (UINode on, UINode off) = AddSwitch(Node, name + "Btn", SettingsLayout.CONTROLS_RIGHT - 100, y, toggle);
        return (slider, percent, on, off);
    }

    /// <summary>A switch: one button, with an "On" and an "Off" mark of which one shows.</summary>
    public static (UINode on, UINode off) AddSwitch(UINode page, string name, float x, float y, OnClickActionType action)
    {
        var track = page.Add(new UIButton(name, 200, 60, UITheme.PanelBottom) { Outline = UITheme.PanelEdge, CornerRadius = 30 });
        track.At(x, y);
        NP2OnClickActionCtrl.Attach(track, action);
        var on = track.Add(new UISprite("ON", 110, 48, UIColor.Hex("#5FAF5A")) { CornerRadius = 24 });
        // Leaves a margin of 6 at the right end: the mark spans -16 to 94 in a track reaching 100.
        // The off mark mirrors it on the left.
        on.At(39, 0);
        UILabel onLbl = on.Add(UITheme.Label("OnLbl", 22, UIColor.Hex("#10200F"), "On"));
        onLbl.Shadow = false;
        var off = track.Add(new UISprite("OFF", 110, 48, UITheme.TextDim) { CornerRadius = 24 });
        off.At(-39, 0);
        UILabel offLbl = off.Add(UITheme.Label("OffLbl", 22, UIColor.Hex("#1B1F27"), "Off"));
        offLbl.Shadow = false;
        return (on, off);
    }

    /// <summary>
    /// Rounds before the cast, which alone would cut the fraction off: 0.456 becomes 46, not 45.
    /// </summary>
    private static int Percent(float v) => (int)MathF.Round(v * 100f);

    /// <summary>
    /// Runs for each change during a drag. The slider is not written back, so the rounding to whole
    /// percents does not move it under the pointer.
    /// </summary>
    private void SetVolume(bool music, float v)
    {
        DesktopPrefs prefs = DesktopPrefs.Instance;
        if (music)
        {
            prefs.MusicVolume = Percent(v);
        }
        else
        {
            prefs.SoundVolume = Percent(v);
        }
        RefreshLabels();
        // Tells listeners of the new level at once; the commit waits for Release.
        prefs.Announce();
    }

    private static void Release(bool music)
    {
        DesktopPrefs.Instance.Commit();
        // Music gets no sample. The click comes after the commit, and is skipped when there is no
        // UI root.
        if (!music)
        {
            // What the new level sounds like.
            UIRoot.Current?.PlayUISound("click");
        }
    }

    /// <summary>
    /// Needed after construction too, since the constructor sets neither levels nor marks.
    /// </summary>
    public void Refresh()
    {
        DesktopPrefs prefs = DesktopPrefs.Instance;
        MusicSlider.Value = prefs.MusicLevel;
        SoundSlider.Value = prefs.SoundLevel;
        RefreshLabels();
        RefreshBGM();
        RefreshSound();
    }

    private void RefreshLabels()
    {
        MusicPercentLbl.SetText(DesktopPrefs.Instance.MusicVolume + " %");
        SoundPercentLbl.SetText(DesktopPrefs.Instance.SoundVolume + " %");
    }

    /// <summary>
    /// Touches only the music switch, so it can be called alone once the mute flag has changed;
    /// exactly one mark stays active.
    /// </summary>
    public void RefreshBGM()
    {
        bool muted = UserInfos.Instance.IsBGMMuted;
        BGM_OFF.SetActive(muted);
        BGM_ON.SetActive(!muted);
    }

    public void RefreshSound()
    {
        bool muted = UserInfos.Instance.IsSoundMuted;
        Sound_OFF.SetActive(muted);
        Sound_ON.SetActive(!muted);
    }
}
