using System.Reflection;
using FourAltars.Battle;
using FourAltars.Desktop;
using FourAltars.Shell;
using Xunit.Abstractions;

namespace FourAltars.Tests.Architecture;

/// <summary>
/// The walls between the parts of the game, read from the built assemblies: which assembly references
/// which, and which folder's types use which other folder's. Each assembly's folders are layered, lowest
/// first; a use of a higher folder fails unless it is one of the few known ones still waiting to be
/// removed, and a known one that is gone fails too, so that the list only shrinks.
/// </summary>
public sealed class DependencyGraphTests(ITestOutputHelper output)
{
    private static readonly Assembly Simulation = typeof(WarManager).Assembly;
    private static readonly Assembly Game = typeof(GameApp).Assembly;
    private static readonly Assembly Executable = typeof(StopwatchWallClock).Assembly;

    private static readonly string[] SimulationLayers = { "platform", "foundation", "data", "battle" };

    /// <summary>The game library's own folders sit on the whole simulation.</summary>
    private static readonly string[] GameLayers = [.. SimulationLayers, "presentation", "standin", "ui", "tutorial", "shell"];

    /// <summary>Uses of a higher folder inside the simulation that are still there, each with what makes it.</summary>
    private static readonly (string From, string To)[] KnownSimulationUpwardUses = [];

    /// <summary>Uses of a higher folder inside the game library that are still there, each with what makes it.</summary>
    private static readonly (string From, string To)[] KnownGameUpwardUses =
    {
        ("ui", "shell"),           // windows read and change the saved user state and the main scene
    };

    private static string[] GameReferences(Assembly assembly) =>
        assembly.GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => n.StartsWith("FourAltars", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal))
            .OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Fact]
    public void TheSimulationReferencesNothingAboveItAndOnlyTheExecutableReferencesTheWindow()
    {
        string[] sim = GameReferences(Simulation);
        string[] game = GameReferences(Game);
        string[] exe = GameReferences(Executable);
        output.WriteLine($"{Simulation.GetName().Name} -> {string.Join(", ", sim)}");
        output.WriteLine($"{Game.GetName().Name} -> {string.Join(", ", game)}");
        output.WriteLine($"{Executable.GetName().Name} -> {string.Join(", ", exe)}");

        Assert.Equal("FourAltars.Battle", Simulation.GetName().Name);
        Assert.Empty(sim);
        Assert.Equal(new[] { "FourAltars.Battle" }, game);
        Assert.Equal(new[] { "FourAltars", "FourAltars.Battle", "Raylib-cs" }, exe);
    }

    [Fact]
    public void TheSimulationHoldsOnlyItsOwnFoldersAndTheyAreLayered()
    {
        Assert.All(Simulation.GetTypes().Select(FolderGraph.FolderOf).OfType<string>().Distinct(), f => Assert.Contains(f, SimulationLayers));
        FolderGraph graph = FolderGraph.Of(Simulation);
        output.WriteLine(graph.ToString());
        AssertLayered(graph, SimulationLayers, KnownSimulationUpwardUses);
        Assert.Empty(graph.Cycles().Select(c => string.Join(" -> ", c.Append(c[0]))));
    }

    [Fact]
    public void TheGameLibrarysFoldersAreLayeredAboveTheSimulation()
    {
        // The whole game's graph, the executable as one node, for the record.
        output.WriteLine(FolderGraph.Of(Simulation, Game, Executable).ToString());
        FolderGraph graph = FolderGraph.Of(Game);
        foreach (string[] cycle in graph.Cycles())
        {
            output.WriteLine("cycle: " + string.Join(" -> ", cycle.Append(cycle[0])));
        }
        Assert.DoesNotContain(Game.GetTypes().Select(FolderGraph.FolderOf), f => f is "foundation" or "data" or "battle");
        AssertLayered(graph, GameLayers, KnownGameUpwardUses);
    }

    [Fact]
    public void TheCheckSeesUsesThatOnlyMethodBodiesMake()
    {
        // GameWarHost names the saved progress and BattleTutorialHost the tutorial's controller only in
        // method bodies, never in a signature or a field.
        HashSet<(Type From, Type To)> uses = TypeDependencies.Of(Game);
        Assert.Contains((typeof(GameWarHost), typeof(UGCInfos)), uses);
        Assert.Contains((typeof(BattleTutorialHost), typeof(FourAltars.Tutorial.BattleTutorialCtrl)), uses);
        Assert.DoesNotContain((typeof(GameWarHost), typeof(BattleSceneController)), uses);
    }

    private void AssertLayered(FolderGraph graph, string[] layers, (string From, string To)[] known)
    {
        var upward = graph.Edges
            .Where(e => Array.IndexOf(layers, e.Key.To) >= Array.IndexOf(layers, e.Key.From))
            .ToList();
        foreach (var e in upward)
        {
            output.WriteLine($"upward: {e.Key.From} -> {e.Key.To} ({e.Value.From.FullName} uses {e.Value.To.FullName})");
        }
        Assert.Empty(upward.Where(e => !known.Contains(e.Key))
            .Select(e => $"{e.Key.From} -> {e.Key.To} ({e.Value.From.FullName} uses {e.Value.To.FullName})"));
        Assert.Empty(known.Where(k => !graph.Edges.ContainsKey(k)).Select(k => $"{k.From} -> {k.To} is gone: take it off the known list"));
    }
}
