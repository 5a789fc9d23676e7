/*
 * Works the sound, controls and display pages of the settings window as a player would and follows
 * each change to where it takes effect and where it is stored. Open leads to a page, Drag moves a
 * slider with raw pointer frames, and Saved decodes the stored preferences into a new object.
 * Comparing Saved with DesktopPrefs.Instance separates what was written from what is merely held
 * in memory. The audio test also puts a recording device behind the game's audio, so volumes and
 * played sounds can be read back.
 */
using FourAltars.Platform;
using FourAltars.Platform.Audio;
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Audio;
using FourAltars.Presentation;
using FourAltars.Presentation.Input;
using FourAltars.Presentation.Field;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>The settings pages driven through the widgets: sliders, choices and rebinding, and what they save.</summary>
[Collection("Singletons")]
public sealed class SettingsPagesTests : IDisposable
{
    private readonly MenuWorld w = new();

    public void Dispose() => w.Dispose();

    private UISettings Open(UISettings.Page page)
    {
        w.OpenMain();
        w.Click("SettingsBtn");
        w.Click("Tab_" + page);
        return w.TopAs<UISettings>();
    }

    /// <summary>
    /// Fails while D_KEY has not been written yet, so call it after an action that saves.
    /// </summary>
    private DesktopPrefs Saved()
    {
        var p = new DesktopPrefs();
        p.Deserialize(GameUser.ConvertHexStrToBytes(w.Store.Values["D_KEY"]));
        return p;
    }

    /// <summary>Presses on the slider's knob, drags in several frames to the point for <paramref name="to"/>, and releases.</summary>
    private void Drag(UIDragSlider slider, float to, Action? whileHeld = null)
    {
        // A frame is run first so that the rectangle belongs to the current layout.
        w.Frame();
        UIRect r = w.Ui.Root.RectOf(slider);
        float y = r.CenterY;
        // The knob is as wide as the slider is high, so its centre travels from X + H / 2 to X + W
        // - H / 2. With X = 0, W = 200 and H = 20, a value of 0.3 lies at 10 + 180 * 0.3 = 64.
        float x0 = r.X + r.H / 2 + (r.W - r.H) * slider.Value;
        float x1 = r.X + r.H / 2 + (r.W - r.H) * to;
        // LeftPressed is set in this first frame alone; the moves that follow carry just LeftDown,
        // as a held button does.
        w.Ui.Root.ProcessInput(new UIInputFrame { PointerX = x0, PointerY = y, LeftPressed = true, LeftDown = true });
        for (int i = 1; i <= 5; i++)
        {
            w.Ui.Root.ProcessInput(new UIInputFrame { PointerX = x0 + (x1 - x0) * i / 5, PointerY = y, LeftDown = true });
            w.Frame();
        }
        // Runs between the last move and the release, the one moment at which the new value is in
        // effect but must not be stored.
        whileHeld?.Invoke();
        w.Ui.Root.ProcessInput(new UIInputFrame { PointerX = x1, PointerY = y, LeftReleased = true });
        w.Frame();
    }

    [Fact]
    public void TheMusicSliderReachesTheMusicSourceWhileDraggedAndIsSavedOnRelease()
    {
        var device = new RecordingAudioDevice();
        var audio = new GameAudio(device, new ManualClock(), new SeededGeneralRandom(1), w.Ui.Root, new PlayerSoundSettings());
        audio.Frame(battleScene: false);
        // The name is checked together with the identity of the menu music's source, so another
        // source of the same name cannot be picked by mistake.
        RecordingAudioSource music = device.Sources.Single(s => s.Name == "BattleBGMCtrl" && s == audio.MenuMusic.source);
        RecordingAudioSource ui = device.Sources.Single(s => s.Name == "UIAudioCtrl");
        Assert.Equal(1f, music.Volume);

        UISettings s = Open(UISettings.Page.Sound);
        Drag(s.Sound.MusicSlider, 0.3f, whileHeld: () =>
        {
            // Heard while the hand is still on it, and not written yet.
            Assert.Equal(0.3f, music.Volume, 2);
            // The key is missing altogether, so neither opening the page nor dragging has written
            // the preferences.
            Assert.False(w.Store.Values.ContainsKey("D_KEY"));
        });
        Assert.Equal(30, Saved().MusicVolume);
        // The two sliders are independent: lowering the music leaves the interface sounds at full
        // volume.
        Assert.Equal(1f, ui.Volume);
        Assert.Contains("30 %", w.Drawn);

        // Clicks on the way to this page may have played sounds already, so the count before the
        // drag is the base for the comparison.
        int clicks = ui.Of(AudioPlayKind.ONE_SHOT).Count();
        Drag(s.Sound.SoundSlider, 0.55f);
        Assert.Equal(0.55f, ui.Volume, 2);
        Assert.Equal(55, Saved().SoundVolume);
        // A sample of the new level on release.
        Assert.True(ui.Of(AudioPlayKind.ONE_SHOT).Count() > clicks);
        Assert.Equal(0.3f, music.Volume, 2);

        // The switch still mutes without losing the level.
        w.Click("BGMBtn");
        // Mute is a flag of its own on the source, so the stored level of 30 is there again when
        // the switch is turned back.
        Assert.True(music.Mute);
        Assert.Equal(30, DesktopPrefs.Instance.MusicVolume);
        audio.Close();
    }

    [Fact]
    public void KeysStepAFocusedSliderAndEveryStepIsSaved()
    {
        UISettings s = Open(UISettings.Page.Sound);
        DesktopPrefs.Instance.MusicVolume = 30;
        // The value was set behind the page's back; Refresh brings the slider to 30 before the
        // keys step it.
        s.Sound.Refresh();
        w.Ui.Root.Focus(s.Sound.MusicSlider);
        w.Key(UIKey.Right);
        w.Key(UIKey.Right);
        w.Key(UIKey.Left);
        // Two steps up and one down leave one step of 5: 30, 35, 40, 35.
        Assert.Equal(35, Saved().MusicVolume);
    }

    [Fact]
    public void AKeyIsBoundByPressingItAClashIsRefusedAndNamedAndResetRestoresTheTable()
    {
        UISettings s = Open(UISettings.Page.Controls);
        // This reference is kept through the whole test, so the later checks also prove that
        // binding, clearing and resetting change this very table and do not swap in another.
        KeyBindings keys = DesktopPrefs.Instance.Bindings;

        // The button name holds the action and the slot; slot 1 is the second key of ZoomIn.
        w.Click("Key_ZoomIn_1");
        Assert.Contains("Press a key", w.Drawn);
        w.PressKey(InputKey.R, InputModifiers.Shift);
        Assert.Equal(new KeyChord(InputKey.R, InputModifiers.Shift), keys.Get(InputAction.ZoomIn, 1));
        Assert.Equal(new KeyChord(InputKey.R, InputModifiers.Shift), Saved().Bindings.Get(InputAction.ZoomIn, 1));
        Assert.Contains("Shift+R", w.Drawn);
        // The page rebinds the table the battle's controllers and help are handed, not a copy of it.
        Assert.Contains(HelpOverlay.KeyLines(DesktopPrefs.Instance.Bindings), l => l.Chord.Contains("Shift+R", StringComparison.Ordinal));

        // Space pauses: refused for zooming out, and the page says who holds it.
        w.Click("Key_ZoomOut_0");
        w.PressKey(InputKey.Space);
        // A refused key leaves the old binding in place; the slot is not emptied first.
        Assert.Equal(new KeyChord(InputKey.PageDown), keys.Get(InputAction.ZoomOut, 0));
        Assert.Equal("Space is already used by Pause", s.Controls.MessageLbl.Text);

        // Esc cancels the wait (and leaves the window open), Delete clears the slot.
        w.Click("Key_ZoomOut_0");
        w.PressKey(InputKey.Escape);
        Assert.Same(s, w.Top);
        Assert.Equal(new KeyChord(InputKey.PageDown), keys.Get(InputAction.ZoomOut, 0));
        w.Click("Key_ZoomOut_0");
        w.PressKey(InputKey.Delete);
        Assert.True(keys.Get(InputAction.ZoomOut, 0).IsNone);
        Assert.True(Saved().Bindings.Get(InputAction.ZoomOut, 0).IsNone);

        w.Click("ResetKeysBtn");
        Assert.Equal(new KeyChord(InputKey.PageDown), keys.Get(InputAction.ZoomOut, 0));
        // The expected key is read from a newly made table, so the test does not depend on which
        // default ZoomIn has.
        Assert.Equal(new KeyBindings().Get(InputAction.ZoomIn, 1), Saved().Bindings.Get(InputAction.ZoomIn, 1));

        // Every action of the table has its row, with both keys printed.
        foreach (InputAction a in KeyBindings.ALL)
        {
            // The buttons are indexed by the action's numeric value, so the enum's values must
            // match the rows of this array.
            Assert.NotNull(s.Node.Find("Action_" + a));
            Assert.Equal(keys.Get(a, 0).ToString(), s.Controls.ChordBtns[(int)a, 0].Label.Text);
        }
    }

    [Fact]
    public void DisplayChoicesAreSavedAtOnceAndTheInterfaceSizeStaysInItsRange()
    {
        Open(UISettings.Page.Display);
        w.Click("FrameCap_Fps120");
        Assert.Equal(FrameCap.Fps120, Saved().FrameCap);
        w.Click("DisplayMode_BorderlessFullscreen");
        Assert.Equal(DisplayMode.BorderlessFullscreen, Saved().Display);
        w.Click("WindowSize_1");
        // Picking a window size also leaves the borderless fullscreen chosen just before: the mode
        // goes back to Windowed along with the new size.
        Assert.Equal((DisplayMode.Windowed, 1366, 768), (Saved().Display, Saved().WindowWidth, Saved().WindowHeight));
        w.Click("AntiAliasing_Off");
        Assert.Equal(TriState.Off, Saved().AntiAliasing);
        w.Click("Scenery_Off");
        Assert.Equal(SceneryDensity.Off, Saved().Scenery);
        w.Click("Scenery_High");
        Assert.Equal(SceneryDensity.High, Saved().Scenery);
        // The button is disabled at the top of the range, so the loop stops clicking there; at
        // most six clicks must reach 200 percent.
        for (int i = 0; i < 6; i++)
        {
            if (DesktopPrefs.Instance.UIScalePercent < DesktopPrefs.MAX_UI_SCALE)
            {
                w.Click("UIScaleUpBtn");
            }
        }
        Assert.Equal(200, Saved().UIScalePercent);
        Assert.False(w.TopAs<UISettings>().Display.ScaleUpBtn.Enabled);
        w.Click("Tab_General");
        w.Click("Palette_RedGreenSafe");
        Assert.Equal(ColorPaletteId.RedGreenSafe, Saved().Palette);
        w.Click("EdgePanning_Off");
        Assert.Equal(TriState.Off, Saved().EdgePanning);
    }
}
