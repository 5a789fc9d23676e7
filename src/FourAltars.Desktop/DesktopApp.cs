/*
 * Opens the window, runs one scene frame by frame until it ends, and returns a process exit code.
 * Each pass clears the shared DrawStats, updates and draws the scene, then adds the frame's time
 * and counters to the report. A failed open, a failed screenshot or a scene failure gives 1,
 * otherwise 0.
 */
using System.Diagnostics;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>Runs a scene in the window for the requested frames, then writes the screenshot and the report.</summary>
public static class DesktopApp
{
    public static int Run(WindowOptions options, string title, Func<IDesktopScene> createScene)
    {
        if (!DesktopWindow.TryOpen(options, title, out string error))
        {
            Console.Error.WriteLine("FourAltars: cannot open a window: " + error + ".");
            return 1;
        }
        var report = new FrameReport();
        var memory = new MemoryReport();
        string? memoryLine = null;
        DrawStats.TimeField = options.Report;
        int exit = 0;
        using (var scene = createScene())
        {
            scene.Load();
            var watch = new Stopwatch();
            int frame = 0;
            while (true)
            {
                bool closing = Raylib.WindowShouldClose() || scene.QuitRequested;
                // A scene with a job ends when it is finished, and the frame count is then
                // ignored. Otherwise Frames = 3 stops at index 2, and 0 runs until closed. The
                // last frame is still drawn and counted.
                bool last = closing || (scene.HasJob ? scene.IsFinished : options.Frames > 0 && frame >= options.Frames - 1);
                watch.Restart();
                DrawStats.Clear();
                DesktopWindow.HandleToggles();
                scene.Update(Raylib.GetFrameTime());
                Raylib.BeginDrawing();
                scene.Draw();
                // Captured before EndDrawing, which swaps the buffers.
                if (last && options.Screenshot != null && !Screenshot.Capture(options.Screenshot, out string shotError))
                {
                    Console.Error.WriteLine("FourAltars: " + shotError);
                    exit = 1;
                }
                Raylib.EndDrawing();
                // The time includes EndDrawing, so any wait for vsync or the frame cap counts.
                report.AddWithStats(watch.Elapsed.TotalMilliseconds, scene.UnitsDrawn);
                if (options.Report)
                {
                    memory.Frame();
                    // Read while the scene still holds what it loaded.
                    memoryLine = last ? memory.Format() : null;
                }
                frame++;
                if (last)
                {
                    break;
                }
            }
            if (scene.Failure != null)
            {
                Console.Error.WriteLine("FourAltars: " + scene.Failure);
                exit = 1;
            }
        }
        // The scene is disposed by now, while its graphics context still existed.
        Raylib.CloseWindow();
        if (options.Report)
        {
            Console.WriteLine(report.Format());
            Console.WriteLine(memoryLine ?? memory.Format());
        }
        return exit;
    }
}
