namespace FourAltars.Desktop;

/// <summary>
/// What the last display frame drew: draw calls and vertices submitted, units in view drawn as meshes
/// and as sprites, and the CPU time spent on unit work. Cleared at the start of every frame, read by the frame report.
/// </summary>
public static class DrawStats
{
    public static int DrawCalls;
    public static long Vertices;
    public static int UnitsNear;
    public static int UnitsFar;
    public static double UnitCpuMs;

    public static int UnitsInView => UnitsNear + UnitsFar;

    public static void Clear()
    {
        DrawCalls = 0;
        Vertices = 0;
        UnitsNear = UnitsFar = 0;
        UnitCpuMs = 0;
    }

    public static void Draw(long vertices, int calls = 1)
    {
        DrawCalls += calls;
        Vertices += vertices;
    }
}
