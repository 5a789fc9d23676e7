using FourAltars.Battle;

namespace FourAltars.Presentation.Input;

/// <summary>
/// The player's selected formations, in the order they were picked. Only the presentation reads it:
/// flags and units draw selected members marked, the HUD shows a card per member, and orders go to
/// every member. Ended formations leave it on the next <see cref="Prune"/>.
/// </summary>
public sealed class BattleSelection
{
    private static BattleSelection? instance;

    public static BattleSelection Instance => instance ??= new BattleSelection();

    private readonly List<Formation> members = new(16);
    private readonly HashSet<Formation> lookup = new(16);

    /// <summary>Grows on every change, so the HUD rebuilds its cards only then.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Formation> Members => members;

    public int Count => members.Count;

    public bool Contains(Formation f) => lookup.Contains(f);

    public void Clear()
    {
        if (members.Count == 0)
        {
            return;
        }
        members.Clear();
        lookup.Clear();
        Version++;
    }

    /// <summary>The formation alone (a click on it, or on its card).</summary>
    public void SelectOnly(Formation f)
    {
        if (members.Count == 1 && members[0] == f)
        {
            return;
        }
        members.Clear();
        lookup.Clear();
        Add(f);
        Version++;
    }

    public void Add(Formation f)
    {
        if (f.IsEnd || !lookup.Add(f))
        {
            return;
        }
        members.Add(f);
        Version++;
    }

    public void Remove(Formation f)
    {
        if (lookup.Remove(f))
        {
            members.Remove(f);
            Version++;
        }
    }

    /// <summary>Shift+click: in if it was out, out if it was in.</summary>
    public void Toggle(Formation f)
    {
        if (Contains(f))
        {
            Remove(f);
        }
        else
        {
            Add(f);
        }
    }

    /// <summary>Replaces the selection (a box, a group, a double click); with <paramref name="add"/> adds instead.</summary>
    public void Set(IEnumerable<Formation> formations, bool add)
    {
        if (!add)
        {
            Clear();
        }
        foreach (Formation f in formations)
        {
            Add(f);
        }
    }

    /// <summary>Drops members that have ended (lost, split or released) since the last frame.</summary>
    public void Prune()
    {
        for (int i = members.Count - 1; i >= 0; i--)
        {
            if (members[i].IsEnd)
            {
                lookup.Remove(members[i]);
                members.RemoveAt(i);
                Version++;
            }
        }
    }

    /// <summary>A new battle starts with nothing selected.</summary>
    public static void Reset() => instance?.Clear();
}
