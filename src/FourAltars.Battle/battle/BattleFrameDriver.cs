using FourAltars.Foundation;

namespace FourAltars.Battle;

/// <summary>
/// Runs a battle's frames in the battle's order: task pass (the tick's steps), clock and a possible tick
/// start, the formations' per-frame work, then whatever the caller draws from it. The game's battle, the
/// battle verb and the headless runner all go through it, so pause and game speed live here once.
/// Pause and speed only decide how much battle time a display frame brings, never what a tick does:
/// an order given while paused waits in the formation manager and is filed for the first tick that
/// starts after resuming.
/// </summary>
public sealed class BattleFrameDriver
{
    /// <summary>The game speeds a player can choose, slowest first.</summary>
    public static readonly float[] SPEEDS = { 0.5f, 1f, 2f, 3f };
    public const int NORMAL_SPEED_INDEX = 1;

    /// <summary>A display frame's battle time is cut into frames no longer than this, so a tick always gets its four steps.</summary>
    public const float MAX_FRAME_TIME = 1f / 30f;

    /// <summary>Battle frames one display frame may run; a longer hitch is dropped rather than caught up.</summary>
    public const int MAX_FRAMES_PER_ADVANCE = 12;

    /// <summary>Called between a frame's task pass and its clock: the one point where a finished tick can be read.</summary>
    public Action? AfterTaskPass;

    /// <summary>Called first in every battle frame (the presentation's frame routines).</summary>
    public Action? BeforeFrame;

    /// <summary>Called last in a battle frame whose clock ran (the presentation's per-frame work).</summary>
    public Action? PerFrame;

    /// <summary>Pause or speed changed (the HUD shows it).</summary>
    public Action? TimeChanged;

    public bool IsPaused { get; private set; }

    public int SpeedIndex { get; private set; } = NORMAL_SPEED_INDEX;

    public float Speed => SPEEDS[SpeedIndex];

    /// <summary>Battle frames run so far.</summary>
    public long FramesRun { get; private set; }

    public void SetPaused(bool paused)
    {
        if (paused != IsPaused)
        {
            IsPaused = paused;
            TimeChanged?.Invoke();
        }
    }

    public void TogglePause() => SetPaused(!IsPaused);

    public void SetSpeedIndex(int index)
    {
        index = Math.Clamp(index, 0, SPEEDS.Length - 1);
        if (index != SpeedIndex)
        {
            SpeedIndex = index;
            TimeChanged?.Invoke();
        }
    }

    public void Faster() => SetSpeedIndex(SpeedIndex + 1);

    public void Slower() => SetSpeedIndex(SpeedIndex - 1);

    /// <summary>
    /// A display frame of real time: nothing while paused, else that time times the speed, run as equal
    /// battle frames of at most <see cref="MAX_FRAME_TIME"/>. A pause from inside a frame, or <paramref name="stop"/>
    /// (asked after each frame: the battle was decided), ends it early. Returns the frames run.
    /// </summary>
    public int Advance(float realSeconds, Func<bool>? stop = null)
    {
        if (IsPaused || realSeconds <= 0f)
        {
            return 0;
        }
        float battleSeconds = realSeconds * Speed;
        int frames = Math.Clamp((int)MathF.Ceiling(battleSeconds / MAX_FRAME_TIME), 1, MAX_FRAMES_PER_ADVANCE);
        float frameTime = MathF.Min(battleSeconds / frames, MAX_FRAME_TIME);
        for (int i = 0; i < frames; i++)
        {
            RunFrame(frameTime);
            if (IsPaused || (stop != null && stop()))
            {
                return i + 1;
            }
        }
        return frames;
    }

    /// <summary>One whole battle frame of the given length.</summary>
    public bool RunFrame(float frameTime)
    {
        TaskPass(frameTime);
        AfterTaskPass?.Invoke();
        return FrameRest(frameTime);
    }

    /// <summary>A frame's first half: the frame routines and one pass of the battle's tasks (a tick's next step).</summary>
    public void TaskPass(float frameTime)
    {
        FramesRun++;
        BeforeFrame?.Invoke();
        MyCoroutineManager.Update(frameTime);
    }

    /// <summary>A frame's second half: the clock, a tick start when one is due, the per-frame updates; false when the clock holds.</summary>
    public bool FrameRest(float frameTime)
    {
        TickManager tm = TickManager.Instance;
        if (!tm.UpdateTimeInfos_PerFrame(frameTime))
        {
            return false;
        }
        tm.OnWarUpdate_Update();
        FormationManager.Instance.UpdateAllFormations_PerFrame();
        PerFrame?.Invoke();
        return true;
    }
}
