using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform.Input;
using FourAltars.Presentation;
using FourAltars.Presentation.Field;
using FourAltars.Presentation.Input;

namespace FourAltars.Shell;

/// <summary>
/// What a desktop player sets up once and expects kept: language, volumes, the window, frame pacing,
/// anti-aliasing, interface size, colours, edge panning, the battlefield's scenery and the keys. Saved under its own key in the
/// same hex form as the user settings, and kept aside the same way when it cannot be read.
/// </summary>
public sealed class DesktopPrefs
{
    public const int CUR_PREFS_VER = 2;

    /// <summary>The first version that holds the scenery density; older blobs read with the default.</summary>
    public const int SCENERY_PREFS_VER = 2;
    public const int MIN_UI_SCALE = 75;
    public const int MAX_UI_SCALE = 200;
    public const int MIN_WINDOW_SIDE = 64;
    public const int MAX_WINDOW_SIDE = 16384;
    public const int MAX_WINDOW_POS = 32767;

    private static DesktopPrefs? mInstance;

    public static DesktopPrefs Instance
    {
        get
        {
            mInstance ??= new DesktopPrefs();
            return mInstance;
        }
    }

    /// <summary>Forgets the loaded state (tests; a new boot in the same process); the keys go back to their defaults.</summary>
    public static void Reset() => mInstance = null;

    public bool isLoaded;

    /// <summary>The language the player picked; empty until they pick one (then the system locale decides).</summary>
    public string Language = "";
    public int MusicVolume = 100;
    public int SoundVolume = 100;
    public DisplayMode Display = DisplayMode.Windowed;

    /// <summary>The window's size in windowed mode; 0 x 0 until the player sets or drags one.</summary>
    public int WindowWidth;
    public int WindowHeight;
    public bool HasWindowPosition;
    public int WindowX;
    public int WindowY;
    public FrameCap FrameCap = FrameCap.VSync;
    public TriState AntiAliasing = TriState.Auto;
    public int UIScalePercent = 100;
    public ColorPaletteId Palette = ColorPaletteId.Default;
    public TriState EdgePanning = TriState.Auto;
    public SceneryDensity Scenery = SceneryDensity.Normal;

    /// <summary>
    /// The key table these preferences hold, handed to the battle's controllers and the help overlay when
    /// they are made: the battle reads it, the controls page rebinds it, this saves it.
    /// </summary>
    public readonly KeyBindings Bindings = new();

    public float MusicLevel => MusicVolume / 100f;

    public float SoundLevel => SoundVolume / 100f;

    /// <summary>The edge-panning mode the battle's camera keys follow.</summary>
    public Presentation.Camera.EdgePanMode EdgePanMode => EdgePanning switch
    {
        TriState.On => Presentation.Camera.EdgePanMode.Always,
        TriState.Off => Presentation.Camera.EdgePanMode.Never,
        _ => Presentation.Camera.EdgePanMode.FullscreenOnly,
    };

    /// <summary>Edge panning in force: on in fullscreen unless the player said otherwise.</summary>
    public bool EdgePanningInForce => EdgePanning == TriState.On || (EdgePanning == TriState.Auto && Display == DisplayMode.BorderlessFullscreen);

    /// <summary>Reads the saved preferences once; an unreadable blob is kept aside and the defaults used.</summary>
    public void LoadDatas()
    {
        if (isLoaded)
        {
            return;
        }
        isLoaded = true;
        string key = GameUser.GAME_USER_DESKTOP_PREFS_KEY;
        byte[]? blob = GameUser.TryConvertHexStrToBytes(GameUser.GetDesktopPrefsText());
        if (blob == null)
        {
            GameUser.MoveAsideUnreadable(key, "not a hex blob");
            return;
        }
        if (blob.Length == 0)
        {
            return;
        }
        try
        {
            Deserialize(blob);
        }
        catch (DataFormatException e)
        {
            GameUser.MoveAsideUnreadable(key, e.Message);
        }
    }

    /// <summary>
    /// The saved preferences without keeping anything aside or logging: the desktop reads them this
    /// way before its window opens, and the game's own load reports a bad blob moments later.
    /// </summary>
    public static DesktopPrefs ReadQuietly(Platform.IPreferenceStore store)
    {
        var prefs = new DesktopPrefs();
        string? text;
        try
        {
            text = store.GetString(GameUser.GAME_USER_DESKTOP_PREFS_KEY);
        }
        catch (Platform.PreferenceStoreException)
        {
            // Left to the game's load too, which says why.
            return prefs;
        }
        byte[]? blob = GameUser.TryConvertHexStrToBytes(text);
        if (blob is { Length: > 0 })
        {
            try
            {
                prefs.Deserialize(blob);
            }
            catch (DataFormatException)
            {
                // Left to the game's load, which keeps it aside and names it.
            }
        }
        return prefs;
    }

    public void Save()
    {
        GameUser.SaveDesktopPrefs(Serialize());
    }

    /// <summary>Saves and tells every listener; the settings pages call it after each change.</summary>
    public void Commit()
    {
        Save();
        Announce();
    }

    /// <summary>
    /// Tells the window, the audio and the views to follow a change at once, without saving (a slider
    /// being dragged saves on release).
    /// </summary>
    public void Announce() => ClientEventManager.Instance.FireEvent(ClientEvent.CE_DESKTOP_PREFS_CHANGED, this);

    public byte[] Serialize()
    {
        var w = new RecordWriter();
        w.WriteInt32(CUR_PREFS_VER);
        w.WriteString(Language);
        w.WriteByte(MusicVolume);
        w.WriteByte(SoundVolume);
        w.WriteByte((byte)Display);
        w.WriteInt32(WindowWidth);
        w.WriteInt32(WindowHeight);
        w.WriteBool(HasWindowPosition);
        w.WriteInt32(WindowX);
        w.WriteInt32(WindowY);
        w.WriteByte((byte)FrameCap);
        w.WriteByte((byte)AntiAliasing);
        w.WriteInt16(UIScalePercent);
        w.WriteByte((byte)Palette);
        w.WriteByte((byte)EdgePanning);
        w.WriteByte((byte)Scenery);
        int n = KeyBindings.ALL.Length * KeyBindings.SLOTS;
        w.WriteInt16(n);
        foreach (InputAction a in KeyBindings.ALL)
        {
            for (int s = 0; s < KeyBindings.SLOTS; s++)
            {
                KeyChord c = Bindings.Get(a, s);
                w.WriteByte((byte)a);
                w.WriteByte(s);
                w.WriteByte((byte)c.Key);
                w.WriteByte((byte)c.Modifiers);
            }
        }
        return w.ToArray();
    }

    /// <summary>Reads a blob; anything this version cannot trust throws and leaves every field as it was.</summary>
    public void Deserialize(byte[] blob)
    {
        var r = new RecordReader(blob, GameUser.GAME_USER_DESKTOP_PREFS_KEY) { Record = "desktop preferences" };
        int version = r.ReadInt32();
        if (version < 1 || version > CUR_PREFS_VER)
        {
            throw r.ErrorAt(0, $"unknown version {version}");
        }
        int at = r.Offset;
        string language = r.ReadString();
        if (language.Length > 0 && Array.IndexOf(LocalizationLoader.supportedLanguage, language) < 0)
        {
            throw r.ErrorAt(at, $"unknown language \"{language}\"");
        }
        int music = ReadPercent(r, "music volume");
        int sound = ReadPercent(r, "sound volume");
        DisplayMode display = r.ReadEnumByte<DisplayMode>("display mode");
        at = r.Offset;
        int ww = r.ReadInt32();
        int wh = r.ReadInt32();
        if (!((ww == 0 && wh == 0) || (InRange(ww, MIN_WINDOW_SIDE, MAX_WINDOW_SIDE) && InRange(wh, MIN_WINDOW_SIDE, MAX_WINDOW_SIDE))))
        {
            throw r.ErrorAt(at, $"window size {ww} x {wh} is out of range");
        }
        bool hasPos = r.ReadBool();
        at = r.Offset;
        int wx = r.ReadInt32();
        int wy = r.ReadInt32();
        if (!InRange(wx, -MAX_WINDOW_POS, MAX_WINDOW_POS) || !InRange(wy, -MAX_WINDOW_POS, MAX_WINDOW_POS))
        {
            throw r.ErrorAt(at, $"window position {wx}, {wy} is out of range");
        }
        FrameCap cap = r.ReadEnumByte<FrameCap>("frame cap");
        TriState aa = r.ReadEnumByte<TriState>("anti-aliasing setting");
        at = r.Offset;
        int scale = r.ReadInt16();
        if (!InRange(scale, MIN_UI_SCALE, MAX_UI_SCALE))
        {
            throw r.ErrorAt(at, $"interface scale {scale} % is out of range ({MIN_UI_SCALE} to {MAX_UI_SCALE})");
        }
        ColorPaletteId palette = r.ReadEnumByte<ColorPaletteId>("colour palette");
        TriState edge = r.ReadEnumByte<TriState>("edge panning setting");
        SceneryDensity scenery = version >= SCENERY_PREFS_VER ? r.ReadEnumByte<SceneryDensity>("scenery density") : SceneryDensity.Normal;
        int n = r.ReadCountInt16(4, "key binding count");
        var bindings = new KeyBindings();
        foreach (InputAction a in KeyBindings.ALL)
        {
            for (int s = 0; s < KeyBindings.SLOTS; s++)
            {
                bindings.TryBind(a, s, KeyChord.None, out _);
            }
        }
        for (int i = 0; i < n; i++)
        {
            r.BeginRecord("key binding", i);
            at = r.Offset;
            InputAction action = r.ReadEnumByte<InputAction>("action");
            int slot = r.ReadByte();
            InputKey key = r.ReadEnumByte<InputKey>("key");
            int mods = r.ReadByte();
            if (slot >= KeyBindings.SLOTS || (mods & ~(int)(InputModifiers.Shift | InputModifiers.Control | InputModifiers.Alt)) != 0)
            {
                throw r.ErrorAt(at, $"slot {slot} or modifiers {mods} out of range");
            }
            if (!bindings.TryBind(action, slot, new KeyChord(key, (InputModifiers)mods), out InputAction holder))
            {
                throw r.ErrorAt(at, $"{action} and {holder} share one key");
            }
        }
        r.ExpectEnd();

        Language = language;
        MusicVolume = music;
        SoundVolume = sound;
        Display = display;
        WindowWidth = ww;
        WindowHeight = wh;
        HasWindowPosition = hasPos;
        WindowX = wx;
        WindowY = wy;
        FrameCap = cap;
        AntiAliasing = aa;
        UIScalePercent = scale;
        Palette = palette;
        EdgePanning = edge;
        Scenery = scenery;
        foreach (InputAction a in KeyBindings.ALL)
        {
            for (int s = 0; s < KeyBindings.SLOTS; s++)
            {
                Bindings.TryBind(a, s, KeyChord.None, out _);
            }
        }
        foreach (InputAction a in KeyBindings.ALL)
        {
            for (int s = 0; s < KeyBindings.SLOTS; s++)
            {
                Bindings.TryBind(a, s, bindings.Get(a, s), out _);
            }
        }
    }

    private static int ReadPercent(RecordReader r, string what)
    {
        int at = r.Offset;
        int v = r.ReadByte();
        if (v > 100)
        {
            throw r.ErrorAt(at, $"{what} {v} % is out of range (0 to 100)");
        }
        return v;
    }

    private static bool InRange(int v, int lo, int hi) => v >= lo && v <= hi;
}
