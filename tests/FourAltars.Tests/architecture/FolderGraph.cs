using System.Reflection;

namespace FourAltars.Tests.Architecture;

/// <summary>
/// The folders of the game's code as nodes ("battle", "presentation", ...: the namespace segment after
/// FourAltars, which is the folder), with an edge wherever a type of one folder uses a type of another.
/// </summary>
public sealed class FolderGraph
{
    /// <summary>For each edge, one pair of types that makes it, to name in a failure.</summary>
    public readonly SortedDictionary<(string From, string To), (Type From, Type To)> Edges = new();

    public static FolderGraph Of(params Assembly[] assemblies)
    {
        var graph = new FolderGraph();
        foreach (Assembly assembly in assemblies)
        {
            foreach ((Type from, Type to) in TypeDependencies.Of(assembly))
            {
                string? a = FolderOf(from);
                string? b = FolderOf(to);
                if (a != null && b != null && a != b)
                {
                    graph.Edges.TryAdd((a, b), (from, to));
                }
            }
        }
        return graph;
    }

    /// <summary>The folder of a game type; null for types outside the game and compiler-made ones.</summary>
    public static string? FolderOf(Type type)
    {
        string[] parts = (type.Namespace ?? string.Empty).Split('.');
        if (parts.Length < 2 || parts[0] != "FourAltars" || type.Name.StartsWith('<'))
        {
            return null;
        }
        return parts[1].ToLowerInvariant();
    }

    public IEnumerable<string> Targets(string from) => Edges.Keys.Where(e => e.From == from).Select(e => e.To);

    /// <summary>Every cycle through distinct folders, each once, written from its smallest folder.</summary>
    public List<string[]> Cycles()
    {
        var nodes = Edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        var cycles = new List<string[]>();
        foreach (string start in nodes)
        {
            var path = new List<string> { start };
            Walk(start, start, path, cycles);
        }
        return cycles;
    }

    private void Walk(string start, string at, List<string> path, List<string[]> cycles)
    {
        foreach (string next in Targets(at))
        {
            if (next == start)
            {
                cycles.Add(path.ToArray());
            }
            else if (string.CompareOrdinal(next, start) > 0 && !path.Contains(next))
            {
                path.Add(next);
                Walk(start, next, path, cycles);
                path.RemoveAt(path.Count - 1);
            }
        }
    }

    public override string ToString() =>
        string.Join('\n', Edges.Keys.GroupBy(e => e.From).Select(g => $"{g.Key} -> {string.Join(", ", g.Select(e => e.To))}"));
}
