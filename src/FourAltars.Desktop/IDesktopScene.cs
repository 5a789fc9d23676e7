namespace FourAltars.Desktop;

/// <summary>What a window verb shows: loaded once the window exists, then updated and drawn every frame.</summary>
public interface IDesktopScene : IDisposable
{
    void Load();

    void Update(float deltaTime);

    /// <summary>Draws the frame between BeginDrawing and EndDrawing.</summary>
    void Draw();

    /// <summary>Units drawn in the last frame.</summary>
    int UnitsDrawn { get; }

    /// <summary>A job scene (icon rendering) closes the window when its job is done, whatever --frames says.</summary>
    bool HasJob { get; }

    /// <summary>For a job scene: the job is done.</summary>
    bool IsFinished { get; }

    /// <summary>The scene asked to close the window (the game's Quit): the loop ends after the frame being drawn.</summary>
    bool QuitRequested { get; }

    /// <summary>Why the scene's job failed, or null; a failure makes the verb exit with code 1.</summary>
    string? Failure { get; }
}
