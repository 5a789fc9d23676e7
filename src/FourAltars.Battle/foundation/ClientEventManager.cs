namespace FourAltars.Foundation;

/// <summary>
/// Publish-and-subscribe hub of the battle in play (the process's one carries the game's own
/// events too). Firing calls the handlers at once, newest registered first; handlers may register
/// and unregister while an event fires.
/// </summary>
public sealed class ClientEventManager
{

    // Looked up by kind only, never iterated, so the map's order cannot matter.
    private readonly Dictionary<ClientEvent, MFList<ClientEventCallback>> mCallbacksDict = new();

    public static ClientEventManager Instance => BattleCore.InPlay.Events;

    /// <summary>Drops every handler of every kind (tests and a fresh start of the game).</summary>
    public void Clear() => mCallbacksDict.Clear();

    /// <summary>Empties the single instance's handler lists.</summary>
    public static void Reset() => Instance.Clear();

    public void Register(ClientEvent clientEvent, ClientEventCallback? callback)
    {
        if (callback == null)
        {
            return;
        }
        if (!mCallbacksDict.TryGetValue(clientEvent, out var list))
        {
            list = new MFList<ClientEventCallback>();
            mCallbacksDict.Add(clientEvent, list);
        }
        // Delegates compare equal when they call the same method on the same object.
        if (!list.Contains(callback))
        {
            list.Add(callback);
        }
    }

    public void Unregister(ClientEvent clientEvent, ClientEventCallback? callback)
    {
        if (callback == null || !mCallbacksDict.TryGetValue(clientEvent, out var list))
        {
            return;
        }
        list.Remove(callback);
    }

    public void FireEvent(ClientEvent clientEvent, object? arg = null)
    {
        if (!mCallbacksDict.TryGetValue(clientEvent, out var list))
        {
            return;
        }
        // Walk from the end and re-read the size each step: a handler registered now lands beyond
        // the positions still to visit, and one that removes itself does not skip older handlers.
        for (int i = list.size - 1; i >= 0; i--)
        {
            if (i < list.size)
            {
                list[i](arg);
            }
        }
    }

    /// <summary>Handlers currently registered for a kind (diagnostics and tests).</summary>
    public int GetHandlerCount(ClientEvent clientEvent) =>
        mCallbacksDict.TryGetValue(clientEvent, out var list) ? list.size : 0;
}
