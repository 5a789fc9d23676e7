using System.Collections;

namespace FourAltars.Presentation;

/// <summary>Routines resumed once per frame (bakes and offline renders spread their work over frames).</summary>
public sealed class FrameRoutineRunner
{
    public static FrameRoutineRunner Instance { get; private set; } = new();

    private readonly List<IEnumerator> routines = [];

    public int Count => routines.Count;

    public static void Reset() => Instance = new FrameRoutineRunner();

    public IEnumerator Start(IEnumerator routine)
    {
        routines.Add(routine);
        return routine;
    }

    public void Stop(IEnumerator routine) => routines.Remove(routine);

    /// <summary>Advances every routine by one step; routines started during the pass first run next frame.</summary>
    public void Update()
    {
        int n = routines.Count;
        for (int i = 0; i < n && i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.MoveNext())
            {
                routines.RemoveAt(i);
                i--;
                n--;
            }
        }
    }
}
