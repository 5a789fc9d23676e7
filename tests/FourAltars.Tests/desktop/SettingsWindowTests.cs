/*
 * Starts the real game on private X displays and judges it by its log, its D_KEY file and its
 * screenshots. LayOut builds the same windows inside the test process at 1280 x 720, and most
 * tests click the rectangles it returns; the seam test measures for itself because its window
 * sizes differ. The game runs as another process, so the settings it keeps pass between runs, and
 * to SavedPrefs, only through dataDir. The headless windows use static preferences and events,
 * which Dispose resets.
 */
using System.Globalization;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;
using Xunit.Abstractions;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// The desktop preferences in the real window: the language follows the locale, a choice and a
/// volume survive a quit and a restart, and a damaged preferences file never stops a start.
/// </summary>
[Collection("Singletons")]
public sealed class SettingsWindowTests : IDisposable
{
    // Version 3, name "Tester", both switches on, every tutorial step done except the two button hints.
    private const string SETTINGS_WAR_DONE = "03-00-00-00-0C-00-00-00-54-00-65-00-73-00-74-00-65-00-72-00-00-00-05-01-00-01-01-00";

    /// <summary>
    /// LC_ALL and LC_MESSAGES outrank LANG on Linux, so they are listed with null lest the
    /// machine's own locale decide the language.
    /// </summary>
    private static readonly Dictionary<string, string?> EnglishLocale = new()
    {
        ["LANG"] = "en_US.UTF-8",
        ["LC_ALL"] = null,
        ["LC_MESSAGES"] = null,
    };

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "fa-prefs-" + Guid.NewGuid().ToString("N"));

    private readonly ITestOutputHelper output;

    /// <summary>
    /// Runs before each test and writes B_KEY but no D_KEY, so a first start finds no saved
    /// language, volume or palette.
    /// </summary>
    public SettingsWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "B_KEY"), SETTINGS_WAR_DONE);
    }

    public void Dispose()
    {
        DesktopPrefs.Reset();
        UserInfos.Reset();
        ClientEventManager.Reset();
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>Where the widgets are at 1280 x 720, from the same windows laid out headless.</summary>
    private static Dictionary<string, UIRect> LayOut()
    {
        // An empty memory store and fresh preferences come first, so that nothing an earlier test
        // chose can shape the layout.
        GameUser.Use(new MemoryPreferenceStore(), () => DateTime.UnixEpoch, () => { });
        DesktopPrefs.Reset();
        UserInfos.Reset();
        var root = new UIRoot();
        root.SetScreenSize(1280, 720);
        var at = new Dictionary<string, UIRect>();
        void Take(UIBehaviour wnd, params string[] names)
        {
            foreach (string n in names)
            {
                // Throwing here reports a renamed widget by its name instead of letting a later
                // click miss without a clue.
                at[n] = root.RectOf(wnd.Node.Find(n) ?? throw new InvalidOperationException("no widget " + n));
            }
        }
        var main = new UIMainScene();
        main.Init();
        root.Node.Add(main.Node);
        Take(main, "SettingsBtn", "QuitBtn", "StartBattleBtn");
        var settings = new UISettings();
        settings.Init();
        root.Node.Add(settings.Node);
        Take(settings, "Tab_Sound", "Tab_General", "Language_ChineseTraditional", "CloseBtn", "Palette_RedGreenSafe", "Palette_Default");
        // The volume slider belongs to the Sound page, so that page is shown before the slider is
        // measured.
        settings.ShowPage(UISettings.Page.Sound);
        Take(settings, "BGMVolume");
        var box = new UIConfirmation();
        box.Init();
        root.Node.Add(box.Node);
        box.ResetConfirmation("x", "Quit", "Not now", null, null);
        // The box is shown before OKBtn is measured; the restart test clicks that button to
        // confirm quitting.
        box.Show();
        Take(box, "OKBtn");
        return at;
    }

    private static void Click(GameWindowDriver game, UIRect r) => game.Click(r.CenterX, r.CenterY);

    /// <summary>
    /// Decodes the hex text of D_KEY into a new object, leaving the static preferences alone. The
    /// game must have written the file by then, since a missing one throws.
    /// </summary>
    private DesktopPrefs SavedPrefs()
    {
        var p = new DesktopPrefs();
        p.Deserialize(GameUser.ConvertHexStrToBytes(File.ReadAllText(Path.Combine(dataDir, "D_KEY"))));
        return p;
    }

    [DisplayFact]
    public void AnEnglishLocaleStartsInEnglishAndAChosenLanguageAndVolumeSurviveQuitAndRestart()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is needed to drive the window");
        Dictionary<string, UIRect> at = LayOut();

        using (var game = new GameWindowDriver(display!.Name, EnglishLocale, "--data-dir", dataDir, "--windowed", "1280x720"))
        {
            Assert.True(game.WaitForLine("Scene: Main", 240), "the main scene never opened:\n" + string.Join('\n', game.Log));
            // Assert.Contains on a list wants a whole equal line, so the reason in brackets is
            // checked along with the language.
            Assert.Contains("Language: English (system locale)", game.Log);
            // Each page shows in the frame that reads the click before it.
            Click(game, at["SettingsBtn"]);
            Click(game, at["Tab_Sound"]);
            // From the knob at 100 % to the point of 30 %, held down over several frames.
            UIRect s = at["BGMVolume"];
            // The knob is taken to be as wide as the slider is high, so its centre travels W - H.
            // With X = 100, W = 300 and H = 20 the travel is 280: 100 % lies at 390 and 30 % at
            // 194.
            float travel = s.W - s.H;
            game.Drag((int)(s.X + s.H / 2 + travel), (int)s.CenterY, (int)(s.X + s.H / 2 + travel * 0.3f), (int)s.CenterY, button: GameWindowDriver.LEFT);
            Click(game, at["Tab_General"]);
            Click(game, at["Language_ChineseTraditional"]);
            // Esc closes the settings, Esc on the main window asks, Quit ends the game.
            game.Key("Escape");
            game.Key("Escape");
            Click(game, at["OKBtn"]);
            // Waiting for the exit comes before reading D_KEY, so the file is read in its final
            // state.
            Assert.Equal(0, game.WaitForExit(120));
            Assert.Contains("Quit", game.Log);
        }
        DesktopPrefs saved = SavedPrefs();
        Assert.Equal(LocalizationLoader.LANGUAGE_CHINESETRADITIONAL, saved.Language);
        // The drag ends on a whole pixel, so the volume may miss 30 by one percent.
        Assert.InRange(saved.MusicVolume, 29, 31);

        // The locale is still English, so Chinese can come only from the saved choice.
        using (var again = new GameWindowDriver(display.Name, EnglishLocale, "--data-dir", dataDir, "--windowed", "1280x720"))
        {
            Assert.True(again.WaitForLine("Scene: Main", 240), "the main scene never opened again:\n" + string.Join('\n', again.Log));
            Assert.Contains("Language: ChineseTraditional (saved choice)", again.Log);
            // A single language line shows that the game did not first start in the locale's
            // language and then switch.
            Assert.Single(again.Log, l => l.StartsWith("Language: ", StringComparison.Ordinal));
        }
    }

    [DisplayFact]
    public void ADamagedPreferencesFileIsKeptAsideAndTheGameStartsWithDefaults()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        var good = new DesktopPrefs { MusicVolume = 40, UIScalePercent = 125 };
        byte[] blob = good.Serialize();
        // The damage goes into a copy because the truncated case still needs the intact blob.
        byte[] outOfRange = (byte[])blob.Clone();
        // Music volume follows the version and an empty language (4 + 4 bytes).
        outOfRange[8] = 250;
        // Each case fails at a different stage: the first text cannot become bytes, the second is
        // valid hex that stops after 12 bytes, and the third reads through but holds a volume
        // beyond the range.
        var cases = new (string name, string text, string problem)[]
        {
            ("corrupt", "01-00-00-QQ-7", "not a hex blob"),
            ("truncated", GameUser.ConvertBytesToHexStr(blob[..12]), "file ends early"),
            ("out of range", GameUser.ConvertBytesToHexStr(outOfRange), "music volume 250 %"),
        };
        foreach (var (name, text, problem) in cases)
        {
            // The wildcard also removes the D_KEY.corrupt-* copy of the previous case; left there,
            // it would make the search for a single copy below find two.
            foreach (string f in Directory.GetFiles(dataDir, "D_KEY*"))
            {
                File.Delete(f);
            }
            File.WriteAllText(Path.Combine(dataDir, "D_KEY"), text);
            using var game = new GameWindowDriver(display!.Name, EnglishLocale, "--data-dir", dataDir, "--windowed", "1280x720");
            Assert.True(game.WaitForLine("Scene: Main", 240), $"{name}: the main scene never opened:\n" + string.Join('\n', game.Log));
            string line = Assert.Single(game.Log, l => l.Contains("D_KEY", StringComparison.Ordinal));
            Assert.True(line.Contains(problem, StringComparison.Ordinal), $"{name}: {line}");
            Assert.Contains("kept as", line, StringComparison.Ordinal);
            // Defaults: the locale decides the language, not the damaged file.
            Assert.Contains("Language: English (system locale)", game.Log);
            string aside = Assert.Single(Directory.GetFiles(dataDir, "D_KEY.corrupt-*"));
            // The copy must hold the very text written above, so the player's damaged file is not
            // lost or altered.
            Assert.Equal(text, File.ReadAllText(aside));
        }
    }

    /// <summary>Pixels whose hue is that of the colour (lit surfaces keep the ratios of their channels).</summary>
    private static int CountHue(PngImage png, FourAltars.Presentation.Color32 c)
    {
        int n = 0;
        // The largest channel scales the colour to full brightness below, so the colour passed in
        // must not be black.
        int cm = Math.Max(c.R, Math.Max(c.G, c.B));
        for (int i = 0; i < png.Pixels.Length; i += 4)
        {
            int r = png.Pixels[i], g = png.Pixels[i + 1], b = png.Pixels[i + 2];
            int max = Math.Max(r, Math.Max(g, b));
            // Dark pixels are skipped because scaling them up, by more than 4.25 times, would
            // magnify small channel differences, and black would divide by zero.
            if (max < 60)
            {
                continue;
            }
            // Both colours are scaled until their largest channel is 255, which cancels the
            // lighting. A pixel (100, 50, 25) and a colour (200, 100, 50) both become (255, 127.5,
            // 63.75), so their difference is 0 and the pixel counts.
            float k = 255f / max;
            float kc = 255f / cm;
            if (Math.Abs(r * k - c.R * kc) + Math.Abs(g * k - c.G * kc) + Math.Abs(b * k - c.B * kc) < 40)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Pixels of exactly the camp marks' fill.</summary>
    private static int CountMarkFill(PngImage png)
    {
        int n = 0;
        for (int i = 0; i < png.Pixels.Length; i += 4)
        {
            // The match is exact, so edge pixels blended with their surroundings are left out and
            // the count stays below the marks' full area.
            if (png.Pixels[i] == 245 && png.Pixels[i + 1] == 245 && png.Pixels[i + 2] == 240)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Each call is a run of its own in the same dataDir, so it begins with the palette the
    /// previous call saved and has to choose its own. The palette buttons are clicked without
    /// choosing a tab, just as LayOut measured them before switching pages.
    /// </summary>
    private PngImage BattleShot(XvfbDisplay display, Dictionary<string, UIRect> at, string palette, string file)
    {
        using var game = new GameWindowDriver(display.Name, EnglishLocale, "--data-dir", dataDir, "--windowed", "1280x720");
        Assert.True(game.WaitForLine("Scene: Main", 240), "the main scene never opened:\n" + string.Join('\n', game.Log));
        Click(game, at["SettingsBtn"]);
        Click(game, at[palette]);
        game.Key("Escape");
        Click(game, at["StartBattleBtn"]);
        Assert.True(game.WaitForLine("Scene: War", 240), "the battle never opened:\n" + string.Join('\n', game.Log));
        // The loading screen has lifted and the squads stand on the field: the first autosave comes 10 s into the battle.
        Assert.True(game.WaitForLine("Battle saved at tick 50", 600), "the battle did not get going:\n" + string.Join('\n', game.Log));
        game.NextFrame();
        return game.Screenshot(file);
    }

    [DisplayFact]
    public void AColourBlindPaletteRecoloursTheBattleAndEveryCampShowsItsShape()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        Assert.True(GameWindowDriver.HasImport(), "ImageMagick's import is needed for screenshots");
        Dictionary<string, UIRect> at = LayOut();
        string shots = Path.Combine(dataDir, "shots");
        Directory.CreateDirectory(shots);

        PngImage safe = BattleShot(display!, at, "Palette_RedGreenSafe", Path.Combine(shots, "red-green.png"));
        // Checked between the two shots, because the second one chooses the default palette and
        // saves over this choice.
        Assert.Equal(FourAltars.Presentation.ColorPaletteId.RedGreenSafe, SavedPrefs().Palette);
        PngImage plain = BattleShot(display!, at, "Palette_Default", Path.Combine(shots, "default.png"));

        FourAltars.Presentation.Color32 defaultPlayer = FourAltars.Presentation.CampPalette.Of(FourAltars.Presentation.ColorPaletteId.Default).Camp(0);
        FourAltars.Presentation.Color32 safePlayer = FourAltars.Presentation.CampPalette.Of(FourAltars.Presentation.ColorPaletteId.RedGreenSafe).Camp(0);
        int safeInSafe = CountHue(safe, safePlayer);
        int safeInPlain = CountHue(plain, safePlayer);
        int plainInPlain = CountHue(plain, defaultPlayer);
        int plainInSafe = CountHue(safe, defaultPlayer);
        output.WriteLine($"sky blue pixels: {safeInSafe} red-green set, {safeInPlain} default; default blue: {plainInPlain} default set, {plainInSafe} red-green; mark pixels {CountMarkFill(safe)} / {CountMarkFill(plain)}");
        // The minimum of 1000 rules out stray pixels, and the factor of four rules out scenery of
        // a similar hue, which shows in both shots. Against 5000 pixels, 1200 in the other shot
        // pass (4800) and 1300 fail (5200).
        Assert.True(safeInSafe > 1000 && safeInSafe > 4 * safeInPlain, $"sky blue: {safeInSafe} with the red-green set, {safeInPlain} without");
        Assert.True(plainInPlain > 1000 && plainInPlain > 4 * plainInSafe, $"default blue: {plainInPlain} with the default set, {plainInSafe} with the red-green set");
        // The marks over the flags and banners and on the altar cards, in both sets.
        Assert.True(CountMarkFill(safe) > 150, $"{CountMarkFill(safe)} mark pixels with the red-green set");
        Assert.True(CountMarkFill(plain) > 150, $"{CountMarkFill(plain)} mark pixels with the default set");
    }

    /// <summary>
    /// A dark seam: a pixel row inside a button darker than the rows two above and two below it
    /// (the fill is a smooth top-to-bottom gradient).
    /// </summary>
    private static string? FindSeam(PngImage png, UIRect r, string name)
    {
        // Right of the rounded corner, left of the centred label: the fill spans the full height there.
        int x = (int)(r.X + Math.Min(r.W / 4, 30f));
        int top = (int)MathF.Ceiling(r.Y) + 3;
        // The margins keep the rows compared, up to two beyond y, off the button's edges. With Y =
        // 100.4 and H = 40, y runs from 104 to 136 and rows 102 to 138 are read.
        int bottom = (int)(r.Y + r.H) - 4;
        for (int y = top; y <= bottom; y++)
        {
            int L(int yy) => png[x, yy].R + png[x, yy].G + png[x, yy].B;
            // In a steady gradient a row lies between its neighbours and is never darker than
            // both. Brightness is the sum of three channels, so between rows of 300 and 310 only a
            // value below 270 is a seam.
            if (L(y) < Math.Min(L(y - 2), L(y + 2)) - 30)
            {
                return $"{name} at ({x}, {y}): {L(y)} between {L(y - 2)} and {L(y + 2)}";
            }
        }
        // Null means no seam; otherwise the text names the first one found, and Assert.Null shows
        // it in the failure.
        return null;
    }

    [DisplayFact]
    public void NoDarkSeamCrossesTheButtonsAtOtherWindowSizes()
    {
        foreach ((int w, int h) in new[] { (1000, 600), (1366, 768), (800, 600), (1920, 1080) })
        {
            // A screen of the window's size: the window fills it from the corner, as the clicks expect.
            using XvfbDisplay? display = XvfbDisplay.StartPrivate(w, h, out string reason);
            Assert.True(display != null, reason);
            // The static preferences are reset for every size, so each layout starts from the same
            // state as the last.
            GameUser.Use(new MemoryPreferenceStore(), () => DateTime.UnixEpoch, () => { });
            DesktopPrefs.Reset();
            UserInfos.Reset();
            var root = new UIRoot();
            root.SetScreenSize(w, h);
            var main = new UIMainScene();
            main.Init();
            root.Node.Add(main.Node);
            UIRect settingsBtn = root.RectOf(main.Node.Find("SettingsBtn")!);
            var settings = new UISettings();
            settings.Init();
            root.Node.Add(settings.Node);
            var buttons = new List<(string, UIRect)>();
            // These widgets are measured without switching pages, and the screenshot is taken
            // without a tab click as well, so both show the page the window opens with.
            foreach (string n in new[] { "Tab_General", "Tab_Sound", "Tab_Display", "Tab_Controls", "Language_English", "Language_ChineseSimplified", "Palette_Default", "Palette_RedGreenSafe", "EdgePanning_Off", "TitleBar" })
            {
                buttons.Add((n, root.RectOf(settings.Node.Find(n)!)));
            }

            using var game = new GameWindowDriver(display!.Name, EnglishLocale, "--data-dir", dataDir, "--windowed", $"{w}x{h}");
            Assert.True(game.WaitForLine("Scene: Main", 240), "the main scene never opened:\n" + string.Join('\n', game.Log));
            game.Click(settingsBtn.CenterX, settingsBtn.CenterY);
            // The settings window opened in the frame that read the click: a later frame has drawn it.
            game.NextFrame();
            PngImage shot = game.Screenshot(Path.Combine(dataDir, $"settings-{w}x{h}.png"));
            foreach ((string name, UIRect r) in buttons)
            {
                // The size goes into the name so that a failure tells which turn of the loop found
                // the seam.
                Assert.Null(FindSeam(shot, r, $"{name} at {w}x{h}"));
            }
        }
    }
}
