namespace FourAltars.Battle;

/// <summary>A frame-rate meter that lives beside the battle: frames per second averaged over half-second windows.</summary>
public sealed class GameState
{
    public const float fpsCalInterval = 0.5f;

    private static GameState? instance;

    public float fps;
    public float accum;
    public int frames;
    public float fpsTimeLeft = fpsCalInterval;

    public GameState() => instance = this;

    public static GameState? Instance => instance;

    public float FPS => fps;

    public void ResetFPSCalculator()
    {
        fpsTimeLeft = fpsCalInterval;
        accum = 0;
        frames = 0;
    }

    /// <summary>One frame: deltaTime in seconds, timeScale the platform's time scale.</summary>
    public void Update(float deltaTime, float timeScale)
    {
        fpsTimeLeft -= deltaTime;
        if (deltaTime > 0)
        {
            accum += timeScale / deltaTime;
        }
        frames++;
        if (fpsTimeLeft <= 0)
        {
            fps = accum / frames;
            ResetFPSCalculator();
        }
    }

    public void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
