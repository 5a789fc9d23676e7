namespace FourAltars.Foundation;

/// <summary>
/// The foundation's share of one battle's state: where it stands in the random table and its task
/// scheduler's lists. A thread that runs a battle of its own plays it here; every other thread
/// plays the process's battle, the one on screen.
/// </summary>
public sealed class BattleCore
{
    [ThreadStatic]
    private static BattleCore? onThisThread;

    private static readonly BattleCore process = new();

    /// <summary>Index of the value returned by the last draw from the random table.</summary>
    public int RandomIndex;

    public readonly MFList<MyCoroutine> Coroutines = new();

    /// <summary>Tasks started but not yet admitted by a pass.</summary>
    public readonly MFList<MyCoroutine> StartedCoroutines = new();

    /// <summary>Its events and their handlers: a battle of its own is heard only by its own.</summary>
    public readonly ClientEventManager Events = new();

    /// <summary>The battle built on this core (the simulation's battle object); made with it.</summary>
    public object? Owner;

    /// <summary>The battle this thread plays: its own when it has one, else the process's.</summary>
    public static BattleCore InPlay => onThisThread ?? process;

    /// <summary>This thread plays the given battle from now on; null returns it to the process's battle.</summary>
    public static void PlayOnThisThread(BattleCore? core) => onThisThread = core;

    /// <summary>Whether this thread plays a battle of its own.</summary>
    public static bool HasOwnOnThisThread => onThisThread != null;
}
