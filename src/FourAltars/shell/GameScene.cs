namespace FourAltars.Shell;

/// <summary>A scene and its controller: created by name, started, updated each frame, destroyed when replaced.</summary>
public abstract class GameScene
{
    public string Name { get; internal set; } = "";

    public virtual void OnStart()
    {
    }

    public virtual void Update(float dt)
    {
    }

    /// <summary>This frame's keys and pointer, after the widgets have had them, with the game's key table.</summary>
    public virtual void OnInput(Platform.UI.UIInputFrame input, Presentation.Input.KeyBindings keys)
    {
    }

    public virtual void OnDestroy()
    {
    }

    /// <summary>The window was minimised (true) or restored (false).</summary>
    public virtual void OnAppPause(bool paused)
    {
    }
}
