/*
 * Runs the game inside the desktop window. Load finds the assets, builds the app with its painter,
 * shader and icon cache, and boots it; after that each Update feeds input to one app frame, and
 * each Draw paints the world view with the UI over it. If no asset folder is found, app stays
 * null, Update does nothing and Draw shows the reason. The world view follows the app's current
 * scene and is replaced when that scene changes. Load needs an open window, since it creates GPU
 * resources and may read the screen size.
 */
using FourAltars.Desktop.Audio;
using FourAltars.Platform;
using FourAltars.Presentation.Audio;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using Raylib_cs;

namespace FourAltars.Desktop.UI;

/// <summary>The game itself in the window: boot, menus and battles, drawn under the UI.</summary>
public sealed class GameDesktopScene : IDesktopScene
{
    private readonly GameFlags flags;
    private readonly bool sizeGiven;
    private readonly DesktopDisplay display = new();
    private readonly UIInputFrame input = new();
    private readonly DesktopClock clock = new();
    private GameApp? app;
    private RaylibUIPainter? painter;
    private bool minimised;

    private readonly DesktopGameWindow window;

    private IWorldView? view;
    /// <summary>
    /// The scene that view was made for, kept even when that scene has no view, so Update looks for
    /// a view only on a change of scene.
    /// </summary>
    private GameScene? viewScene;
    private UnitShader? unitShader;
    private UnitIconCache? icons;
    private GameAudio? audio;
    private GameAudioStartup? audioStartup;
    private FourAltars.StandIn.StandInGame? standIn;

    public GameDesktopScene(GameFlags flags, bool sizeGiven = false)
    {
        this.flags = flags;
        this.sizeGiven = sizeGiven;
        window = new DesktopGameWindow(flags.Scenery);
    }

    public int UnitsDrawn => view?.UnitsDrawn ?? 0;

    public bool HasJob => false;

    public bool IsFinished => false;

    public bool QuitRequested => window.QuitRequested;

    private string? failure;

    /// <summary>Why the game cannot run: no assets, or a boot stopped by bad data.</summary>
    public string? Failure => failure ?? (app?.CurrentScene as GameLoader)?.FailureMessage;

    public GameApp? App => app;

    public void Load()
    {
        string? root = FileDataAssetSource.FindDefaultRoot();
        if (root == null)
        {
            failure = "the game's assets/ folder (with assets/DB) was not found next to the program or above the working folder";
            return;
        }
        var assets = new FileDataAssetSource(root);
        string dataDir = flags.DataDir ?? FilePreferenceStore.DefaultFolder();
        var store = new FilePreferenceStore(dataDir);
        // A seed on the command line makes the whole run repeatable: the general random source and every battle's seed.
        ulong general = flags.Seed is int seed ? (ulong)seed * 2UL + 1UL : (ulong)Environment.TickCount64 | 1UL;
        // The general seed is odd either way: a command-line seed of 7 gives 15, and without one
        // the lowest bit of the tick count is forced to 1.
        app = new GameApp(assets, clock, new SeededGeneralRandom(general), store, new UIRoot(), window, flags.WatchOnStart) { Languages = LanguageSources.OfProcess(flags.Language) };
        app.WarHost.SeedIndex = flags.Seed;
        if (flags.StandIn)
        {
            string? speed = flags.SpeedIndex is int s ? FourAltars.UI.BattleTimeBar.SpeedText(s) : null;
            standIn = new FourAltars.StandIn.StandInGame(() => window.CurrentCamera, speed, flags.SpeedIndex ?? 0);
        }
        // The tutorial's finger and checkpoints come from the battle's effect pool, which the battle view draws.
        app.Tutorial.Markers = FourAltars.Presentation.Particles.WarParticleManager.Instance;
        // The tutorial's practice steps watch the battle camera the window drives.
        app.Tutorial.Controls = new FourAltars.Presentation.Camera.CameraControlsView(() => window.CurrentCamera);
        var texts = new List<string>();
        foreach (string lang in LocalizationLoader.supportedLanguage)
        {
            texts.Add(lang);
        }
        // A table that cannot be found (null) is left out of the texts given to the font loader,
        // and loading goes on.
        byte[]? table = assets.Load(LocalizationLoader.TEXTS_ASSET_PATH);
        if (table != null)
        {
            texts.Add(System.Text.Encoding.UTF8.GetString(table));
        }
        painter = new RaylibUIPainter(GameFont.Load(root, texts));
        unitShader = new UnitShader();
        icons = new UnitIconCache(unitShader);
        painter.Icons = icons;
        audioStartup = new GameAudioStartup(clock);
        app.Tutorial.Markers = Presentation.Particles.WarParticleManager.Instance;
        DesktopPrefs prefs = DesktopPrefs.Instance;
        if (sizeGiven)
        {
            // --windowed asked for this size: it is the window the player has now.
            prefs.WindowWidth = Raylib.GetScreenWidth();
            prefs.WindowHeight = Raylib.GetScreenHeight();
        }
        // Must follow the block above, so that a size given on the command line is already in the
        // preferences when they are applied.
        display.ApplyAtOpen(prefs);
        // The handler ignores the event's argument and reads the preferences afresh, so it applies
        // whatever they hold when the event fires.
        FourAltars.Foundation.ClientEventManager.Instance.Register(FourAltars.Foundation.ClientEvent.CE_DESKTOP_PREFS_CHANGED, _ => display.Apply(DesktopPrefs.Instance));
        // Boot comes last, after the tutorial hooks, painter and preference handler are in place.
        app.Boot();
    }

    public void Update(float deltaTime)
    {
        if (app == null)
        {
            return;
        }
        bool nowMinimised = Raylib.IsWindowMinimized();
        // The app hears of a pause or resume only when the state flips, not on every frame spent
        // minimised.
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            app.OnAppPause(minimised);
        }
        // The clock advances before the early return on purpose: while minimised its DeltaTime is
        // 0 and game time stands still, but real time since startup keeps counting.
        clock.Advance(deltaTime, minimised);
        if (minimised)
        {
            return;
        }
        display.Track(DesktopPrefs.Instance, deltaTime);
        // The size is set before input is read and the app runs, so this frame's UI works with the
        // current window size.
        app.UI.Root.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (standIn != null)
        {
            standIn.Frame(input, app.UI.Root);
        }
        else
        {
            RaylibInput.Read(input);
        }
        app.Frame(input);
        // TryStart is asked again each frame until it returns an audio object; that one is then
        // kept for the rest of the run.
        audio ??= audioStartup?.TryStart(clock, app.Random, app.UI.Root, window.HearingPoint);
        audio?.Frame(app.CurrentScene is BattleSceneController);
        GameScene? scene = app.CurrentScene;
        // Checked after the app's frame, which may have switched scenes, so the new scene gets its
        // view before the next Draw. The old view is disposed before its successor is created.
        if (scene != viewScene)
        {
            view?.Dispose();
            viewScene = scene;
            view = window.ViewFor(scene) ?? DefaultView(scene);
        }
        view?.Update(deltaTime);
        icons?.RenderPending();
    }

    /// <summary>
    /// Used when the window offers no view of its own. A null result is valid: only the UI is then
    /// drawn, over the cleared background.
    /// </summary>
    private IWorldView? DefaultView(GameScene? scene) => scene switch
    {
        MainSceneController main when unitShader != null => new MainSceneView(main, unitShader),
        _ => null,
    };

    public void Draw()
    {
        Raylib.ClearBackground(new Color(18, 21, 28, 255));
        view?.Draw();
        if (app != null && painter != null)
        {
            // The UI goes over the world, and a view that implements IUIOverlay then draws once
            // more on top of it.
            app.UI.Root.Draw(painter);
            (view as IUIOverlay)?.DrawOverUI(app.UI.Root);
        }
        else if (Failure != null)
        {
            Raylib.DrawText("FourAltars cannot start: " + Failure, 20, 20, 20, Color.RayWhite);
        }
    }

    public void Dispose()
    {
        // The app is told of closing while the view, shader and audio still exist. After a failed
        // Load this block is skipped, and the null-conditional calls below do nothing.
        if (app != null)
        {
            app.OnClosing();
            DesktopDisplay.RememberPosition(DesktopPrefs.Instance);
        }
        view?.Dispose();
        view = null;
        // The icon cache and the default view were both given unitShader, so they are disposed
        // before it.
        icons?.Dispose();
        unitShader?.Dispose();
        audio?.Close();
    }
}
