namespace FourAltars.Desktop;

/// <summary>
/// What the last display frame drew: draw calls and vertices submitted, units in view drawn as full meshes,
/// as middle-distance meshes and as sprites, the CPU time spent on unit work with what it allocated and, when
/// timed, the battlefield's drawing. Cleared at the start of every frame, read by the frame report.
/// </summary>
public static class DrawStats
{
    public static int DrawCalls;
    public static long Vertices;
    public static int UnitsNear;
    public static int UnitsMiddle;
    public static int UnitsFar;
    public static double UnitCpuMs;

    /// <summary>Bytes the main thread allocated in the unit work.</summary>
    public static long UnitAllocatedBytes;

    /// <summary>Whether the battlefield's drawing is timed (the report asks): the GPU is drained around it, which costs the frame its overlap.</summary>
    public static bool TimeField;

    /// <summary>Wall time of the battlefield's drawing (ground, obstacles, scenery, water) with the GPU drained before and after; -1 when not drawn.</summary>
    public static double FieldMs = -1;

    /// <summary>All of <see cref="FieldMs"/> but the painted ground: obstacles, scenery, shrines and water.</summary>
    public static double SolidsMs;

    /// <summary>The share of <see cref="SolidsMs"/> spent on the scenery, and the main thread's CPU time in it: what the scenery setting costs, in one run.</summary>
    public static double SceneryMs;
    public static double SceneryCpuMs;

    /// <summary>
    /// The main thread's CPU time in the field's drawing. A software renderer drawing on the calling thread
    /// (llvmpipe with LP_NUM_THREADS=0) does all its work there, so this is the drawing's whole cost, which
    /// other programs on a busy machine do not inflate.
    /// </summary>
    public static double FieldCpuMs;

    private static double fieldCpuStart;

    public static int UnitsInView => UnitsNear + UnitsMiddle + UnitsFar;

    public static void Clear()
    {
        DrawCalls = 0;
        Vertices = 0;
        UnitsNear = UnitsMiddle = UnitsFar = 0;
        UnitCpuMs = 0;
        UnitAllocatedBytes = 0;
        FieldMs = -1;
        SolidsMs = 0;
        SceneryMs = 0;
        SceneryCpuMs = 0;
        FieldCpuMs = 0;
    }

    /// <summary>Starts timing a stretch of field drawing: what was drawn before it is carried out first.</summary>
    public static long BeginField()
    {
        if (!TimeField)
        {
            return 0;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlFinish.Wait();
        fieldCpuStart = ThreadCpuClock.NowMs();
        return System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a stretch begun by <see cref="BeginField"/> once the GPU has carried it out; all but the ground counts as solids too.</summary>
    public static void EndField(long start, bool ground = false, bool scenery = false)
    {
        if (!TimeField)
        {
            return;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlFinish.Wait();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double cpu = ThreadCpuClock.NowMs() - fieldCpuStart;
        FieldCpuMs += cpu;
        if (scenery)
        {
            SceneryMs += ms;
            SceneryCpuMs += cpu;
        }
        FieldMs = Math.Max(0, FieldMs) + ms;
        if (!ground)
        {
            SolidsMs += ms;
        }
    }

    public static void Draw(long vertices, int calls = 1)
    {
        DrawCalls += calls;
        Vertices += vertices;
    }
}
