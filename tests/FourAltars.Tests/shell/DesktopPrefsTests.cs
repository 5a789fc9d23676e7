/*
 * Checks how the desktop preferences are stored as hex text, read back, and replaced by defaults
 * when the text is damaged. Changed builds a set of preferences that several tests serialize, and
 * Spoil damages its bytes at offsets worked out from the layout. The tests then look at the loaded
 * preferences, at what the memory store moved aside and at the log. The store in use,
 * DesktopPrefs.Instance and PlatformLog.Instance are process-wide, so the constructor sets them up
 * for each test and Dispose clears them again.
 */
using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Presentation.Field;
using FourAltars.Presentation.Input;
using FourAltars.Shell;

namespace FourAltars.Tests.Shell;

[Collection("Singletons")]
public sealed class DesktopPrefsTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly RecordingLog log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this is still the log that was in
    /// place before the test's own replaces it.
    /// </summary>
    private readonly IPlatformLog oldLog = PlatformLog.Instance;

    public DesktopPrefsTests()
    {
        GameUser.Use(store, () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), () => { });
        PlatformLog.Instance = log;
        DesktopPrefs.Reset();
    }

    /// <summary>
    /// The bad blob test boots a whole GameApp, so the battle, coroutine and text singletons are
    /// cleared here along with the preferences.
    /// </summary>
    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        DesktopPrefs.Reset();
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
    }

    /// <summary>
    /// Sets preferences with awkward values among them: a volume of 0, a negative window position
    /// and an interface scale of 150 %. The offsets below depend on the language text and on the
    /// layout, so changing the language moves them.
    /// </summary>
    private static DesktopPrefs Changed()
    {
        var p = new DesktopPrefs
        {
            Language = LocalizationLoader.LANGUAGE_CHINESETRADITIONAL,
            MusicVolume = 30,
            SoundVolume = 0,
            Display = DisplayMode.BorderlessFullscreen,
            WindowWidth = 1366,
            WindowHeight = 768,
            HasWindowPosition = true,
            WindowX = -200,
            WindowY = 40,
            FrameCap = FrameCap.Fps120,
            AntiAliasing = TriState.Off,
            UIScalePercent = 150,
            Palette = ColorPaletteId.BlueYellowSafe,
            EdgePanning = TriState.Off,
            Scenery = SceneryDensity.High,
        };
        // Swap the two zoom keys, which needs the first one freed before the second takes it.
        Assert.True(p.Bindings.TryBind(InputAction.ZoomIn, 0, KeyChord.None, out _));
        Assert.True(p.Bindings.TryBind(InputAction.ZoomOut, 0, new KeyChord(InputKey.PageUp), out _));
        // The added Shift makes the round trip cover a key's modifiers as well as the key.
        Assert.True(p.Bindings.TryBind(InputAction.ZoomIn, 0, new KeyChord(InputKey.PageDown, InputModifiers.Shift), out _));
        return p;
    }

    [Fact]
    public void EveryFieldSurvivesASaveAndALoad()
    {
        DesktopPrefs saved = Changed();
        GameUser.Use(store, GameUser.UtcNow, () => { });
        saved.Save();
        // Loads into the shared instance, not into the object that was saved, so the values can
        // only have come through the store.
        DesktopPrefs.Instance.LoadDatas();
        DesktopPrefs back = DesktopPrefs.Instance;
        Assert.Equal(saved.Serialize(), back.Serialize());
        // Equal bytes would not reveal a value that Serialize itself leaves out or garbles, so
        // some are also checked one by one.
        Assert.Equal(LocalizationLoader.LANGUAGE_CHINESETRADITIONAL, back.Language);
        Assert.Equal(0.3f, back.MusicLevel, 3);
        Assert.Equal(new KeyChord(InputKey.PageDown, InputModifiers.Shift), back.Bindings.Get(InputAction.ZoomIn, 0));
        Assert.Equal(new KeyChord(InputKey.PageUp), back.Bindings.Get(InputAction.ZoomOut, 0));
        Assert.Empty(log.Errors);
    }

    /// <summary>Byte offsets of the blob written by <see cref="Changed"/> (language "ChineseTraditional", 36 bytes of text).</summary>
    private const int MUSIC_AT = 4 + 4 + 36;
    /// <summary>
    /// In order after the music byte's start: music, sound, display, window size (two ints),
    /// position flag, position (two ints), frame cap and anti-aliasing. That is 44 + 22 = 66.
    /// </summary>
    private const int SCALE_AT = MUSIC_AT + 1 + 1 + 1 + 8 + 1 + 8 + 1 + 1;
    /// <summary>
    /// Past the two-byte scale, the palette and the edge panning: 66 + 4 = 70.
    /// </summary>
    private const int SCENERY_AT = SCALE_AT + 2 + 1 + 1;

    /// <summary>
    /// The first text picks the case in Spoil, the second is a piece of the error line that case
    /// must produce. A name without a case there would yield an undamaged blob.
    /// </summary>
    public static TheoryData<string, string> BadBlobs() => new()
    {
        { "not hex", "not a hex blob" },
        { "truncated", "file ends early" },
        { "unknown version", "unknown version 9" },
        { "music 130 %", "music volume 130 %" },
        { "scale 20 %", "interface scale 20 %" },
        { "unknown palette", "unknown colour palette 7" },
        { "unknown scenery", "unknown scenery density 3" },
        { "two actions on one key", "share one key" },
        { "trailing bytes", "trailing garbage" },
    };

    private static string Spoil(string how)
    {
        byte[] b = Changed().Serialize();
        switch (how)
        {
            case "not hex":
                return "03-00-ZZ";
            case "truncated":
                // Keeps 49 bytes, which ends inside the window width (bytes 47 to 50), so the
                // reader runs out in the middle of a value.
                return GameUser.ConvertBytesToHexStr(b[..(MUSIC_AT + 5)]);
            case "unknown version":
                b[0] = 9;
                break;
            case "music 130 %":
                b[MUSIC_AT] = 130;
                break;
            case "scale 20 %":
                // The scale takes two bytes, low byte first. 150 fits in the first, so overwriting
                // that one alone makes the value 20.
                b[SCALE_AT] = 20;
                break;
            case "unknown palette":
                b[SCALE_AT + 2] = 7;
                break;
            case "unknown scenery":
                b[SCENERY_AT] = 3;
                break;
            case "two actions on one key":
                // The last binding (full screen, second slot: Alt+Enter) becomes the first (Left).
                b[^2] = (byte)InputKey.Left;
                // Clears the modifiers, which leaves plain Left, the key the first binding already
                // has.
                b[^1] = 0;
                break;
            case "trailing bytes":
                // All the bytes before it are valid, so only a check that the blob ends where its
                // data does can catch this.
                b = [.. b, 0];
                break;
        }
        return GameUser.ConvertBytesToHexStr(b);
    }

    [Theory]
    [MemberData(nameof(BadBlobs))]
    public void ABadBlobIsKeptAsideTheGameStartsFromDefaultsAndOneLineNamesIt(string how, string problem)
    {
        string bad = Spoil(how);
        store.Values["D_KEY"] = bad;
        var clock = new ManualClock { StartUtc = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) };
        // Boots the real game instead of calling LoadDatas, so the test also shows that a bad blob
        // does not stop it from reaching a scene.
        var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(1), store, new UIRoot(), new HeadlessGameWindow());
        app.Boot();
        // 40 frames are two thirds of a second, so the clock still reads second 05 when they are
        // over.
        for (int i = 0; i < 40; i++)
        {
            clock.Advance(1f / 60f);
            app.Frame(new UIInputFrame());
        }
        Assert.NotNull(app.CurrentScene);
        // Named by the game clock's time.
        (string aside, string kept) = Assert.Single(store.MovedAside);
        Assert.Equal("D_KEY.corrupt-20260102T030405Z", aside);
        Assert.Equal(bad, kept);
        // Everything falls back to the defaults; the fields that were still readable in the bad
        // blob are not kept.
        Assert.Equal(new DesktopPrefs().Serialize(), DesktopPrefs.Instance.Serialize());
        string line = Assert.Single(log.Errors, e => e.Contains("D_KEY", StringComparison.Ordinal));
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.Contains(aside, line, StringComparison.Ordinal);
    }

    [Fact]
    public void APreviousVersionsBlobIsReadWithTheDefaultScenery()
    {
        // The same preferences as the first version wrote them: no scenery byte.
        byte[] now = Changed().Serialize();
        // Confirms that the offset points at the scenery byte before it is cut out; after a layout
        // change another byte would go instead.
        Assert.Equal((byte)SceneryDensity.High, now[SCENERY_AT]);
        byte[] old = [.. now[..SCENERY_AT], .. now[(SCENERY_AT + 1)..]];
        old[0] = 1;
        store.Values["D_KEY"] = GameUser.ConvertBytesToHexStr(old);
        DesktopPrefs.Instance.LoadDatas();
        DesktopPrefs back = DesktopPrefs.Instance;
        // An older version is not damage, so the blob must stay in place and log no error.
        Assert.Empty(store.MovedAside);
        Assert.Empty(log.Errors);
        Assert.Equal(SceneryDensity.Normal, back.Scenery);
        DesktopPrefs expected = Changed();
        expected.Scenery = SceneryDensity.Normal;
        Assert.Equal(expected.Serialize(), back.Serialize());
    }

    [Fact]
    public void TheQuietReadGivesDefaultsForABadBlobAndLeavesItWhereItIs()
    {
        store.Values["D_KEY"] = Spoil("music 130 %");
        // Reads from the store it is given and leaves the shared instance alone.
        DesktopPrefs p = DesktopPrefs.ReadQuietly(store);
        Assert.Equal(100, p.MusicVolume);
        Assert.True(store.Values.ContainsKey("D_KEY"));
        // No line of any level may be logged here, whereas loading the same blob at boot writes an
        // error.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Auto follows the display mode, while On and Off win over it in either mode.
    /// </summary>
    [Theory]
    [InlineData(DisplayMode.Windowed, TriState.Auto, false)]
    [InlineData(DisplayMode.BorderlessFullscreen, TriState.Auto, true)]
    [InlineData(DisplayMode.BorderlessFullscreen, TriState.Off, false)]
    [InlineData(DisplayMode.Windowed, TriState.On, true)]
    public void EdgePanningIsOnInFullscreenUnlessSetOtherwise(DisplayMode mode, TriState setting, bool inForce)
    {
        var p = new DesktopPrefs { Display = mode, EdgePanning = setting };
        Assert.Equal(inForce, p.EdgePanningInForce);
        // The battle's camera keys read the same setting.
        Assert.Equal(inForce, new FourAltars.Presentation.Camera.CameraKeys(() => p.EdgePanMode).EdgePanActive(mode == DisplayMode.BorderlessFullscreen));
    }
}
