using FourAltars.Platform;

namespace FourAltars.Shell;

/// <summary>Loads scenes by name; a load replaces the current scene at the start of the next frame.</summary>
public sealed class SceneManager
{
    private static SceneManager? mInstance;

    private readonly Dictionary<string, Func<GameScene>> factories = new(StringComparer.Ordinal);
    private string? pending;

    /// <summary>Builds scenes not registered by name (each campaign's battle scene).</summary>
    public Func<string, GameScene?>? FallbackFactory;

    public static SceneManager Instance => mInstance ??= new SceneManager();

    public static void Reset() => mInstance = null;

    public GameScene? Current { get; private set; }

    public string? PendingScene => pending;

    public void Register(string name, Func<GameScene> factory) => factories[name] = factory;

    public void LoadScene(string name) => pending = name;

    /// <summary>Switches to a pending scene (if any), then runs the current scene's frame.</summary>
    public void Update(float dt)
    {
        if (pending != null)
        {
            string name = pending;
            pending = null;
            GameScene? next = factories.TryGetValue(name, out var f) ? f() : FallbackFactory?.Invoke(name);
            if (next == null)
            {
                PlatformLog.LogError($"No scene named \"{name}\"");
            }
            else
            {
                Current?.OnDestroy();
                next.Name = name;
                Current = next;
                PlatformLog.Log($"Scene: {name}");
                next.OnStart();
            }
        }
        Current?.Update(dt);
    }
}
