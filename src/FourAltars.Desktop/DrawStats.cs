namespace FourAltars.Desktop;

/// <summary>
/// What the last display frame drew: draw calls and vertices submitted, units in view drawn as full meshes,
/// as middle-distance meshes and as sprites, and the CPU time spent on unit work with what it allocated. Cleared at the start of every frame, read by the frame report.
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

    public static int UnitsInView => UnitsNear + UnitsMiddle + UnitsFar;

    public static void Clear()
    {
        DrawCalls = 0;
        Vertices = 0;
        UnitsNear = UnitsMiddle = UnitsFar = 0;
        UnitCpuMs = 0;
        UnitAllocatedBytes = 0;
    }

    public static void Draw(long vertices, int calls = 1)
    {
        DrawCalls += calls;
        Vertices += vertices;
    }
}
