/*
 * Compares, by reflection, the fields of the simulation types with those the state walk reports
 * and those declared derived. VisitedFields plays a large battle and walks its state repeatedly to
 * gather the first set; DerivedState supplies the second. One test requires each checked field to
 * be in exactly one of the two, and the other requires each derived declaration to name a field
 * that exists. A field the walk reaches only in certain situations counts as visited only if the
 * sample battle brings one about.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using FourAltars.Battle;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Platform;

namespace FourAltars.Tests.Snapshot;

/// <summary>
/// Every field of every simulation type is either visited by the state walk (so it is in the
/// snapshot and the hash) or declared derived with how it comes back. A field added to a battle
/// class, or a field dropped from the walk, fails here.
/// </summary>
public sealed class StateCompletenessTests
{
    /// <summary>
    /// Matched exactly, without child namespaces: FourAltars.Battle.Setup is not covered by
    /// FourAltars.Battle. A new simulation namespace has to be added here to be checked.
    /// </summary>
    private static readonly string[] SimulationNamespaces =
    {
        "FourAltars.Battle", "FourAltars.Battle.AI", "FourAltars.Battle.Altars", "FourAltars.Battle.Players",
    };

    private static readonly Type[] AlsoChecked =
    {
        typeof(FourAltars.Foundation.FSMMachine), typeof(FourAltars.Foundation.MyRandom),
        typeof(FourAltars.Data.WarBufferEffect), typeof(FourAltars.Data.TroopAttribute),
    };

    /// <summary>
    /// Interfaces, enums and delegates are left out, and so are compiler-generated types and types
    /// nested directly in them, such as closures, which hold no field that the walk could name.
    /// </summary>
    public static IEnumerable<Type> SimulationTypes() =>
        typeof(Troop).Assembly.GetTypes()
            .Where(t => SimulationNamespaces.Contains(t.Namespace) || AlsoChecked.Contains(t))
            .Where(t => !t.IsInterface && !t.IsEnum && !typeof(Delegate).IsAssignableFrom(t)
                && t.GetCustomAttribute<CompilerGeneratedAttribute>() == null
                && !(t.DeclaringType?.GetCustomAttribute<CompilerGeneratedAttribute>() != null));

    /// <summary>
    /// An auto-property's field is named after its property, so `&lt;CurTick&gt;k__BackingField`
    /// becomes CurTick; other names are returned unchanged.
    /// </summary>
    private static string FieldName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.Contains(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    /// <summary>The walk's fields, gathered over a large four-camp battle at many moments so every kind shows up.</summary>
    private static Dictionary<string, HashSet<string>> VisitedFields()
    {
        using IDisposable own = OwnBattle.Begin();
        // StopAtResult is off so that a decided battle does not cut the sampling short.
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = BattleCatalogues.FindLargestFourCampLevel(),
            SeedIndex = 11,
            StopAtResult = false,
        });
        // One recorder serves all the walks, so its fields add up: a kind of object seen at any
        // one of them is covered.
        var recorder = new StateFieldRecorder();
        try
        {
            BattleStateWalk.Walk(recorder);
            // An order filed for a later tick, so the queue of scheduled orders holds one at the next walk.
            FormationManager.Instance.RegisterFormActionForTick(3, new FormationManager.FormAction(0, FormationManager.FormActionType.MOVE, 0));
            battle.RunTick();
            BattleStateWalk.Walk(recorder);
            while (battle.CurTick < 1500 && battle.RunTick())
            {
                // A battle that runs to tick 1500 is walked 60 times here, in addition to the two
                // walks above.
                if (battle.CurTick % 25 == 0)
                {
                    BattleStateWalk.Walk(recorder);
                }
            }
        }
        finally
        {
            battle.End();
        }
        return recorder.Fields;
    }

    [Fact]
    public void EveryFieldOfTheSimulationIsInTheSnapshotOrDeclaredDerived()
    {
        Dictionary<string, HashSet<string>> visited = VisitedFields();
        var problems = new List<string>();
        foreach (Type type in SimulationTypes())
        {
            IReadOnlyDictionary<string, string> derived = DerivedState.Of(type);
            bool typeDerived = DerivedState.IsWholeTypeDerived(type);
            // The walk's fields are keyed by the simple type name. A type it never reached gives
            // null, and then each of its fields must be declared derived.
            visited.TryGetValue(type.Name, out HashSet<string>? walked);
            const BindingFlags ALL = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Climbs the base classes because reflection does not return a base's private fields
            // from the derived type. Inherited fields are still looked up in the walk under the
            // concrete type's name, while a derived declaration may stand on either type.
            for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType == typeof(object) ? null : t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(ALL))
                {
                    // Constants and static readonly fields cannot be reassigned, so they are not
                    // checked; other static fields are.
                    if (f.IsLiteral || (f.IsStatic && f.IsInitOnly))
                    {
                        continue;
                    }
                    string name = FieldName(f);
                    bool inWalk = walked?.Contains(name) ?? false;
                    bool isDerived = typeDerived || derived.ContainsKey(name) || DerivedState.Of(t).ContainsKey(name);
                    if (!inWalk && !isDerived)
                    {
                        problems.Add($"{type.Name}.{name} is neither in the state walk nor declared derived");
                    }
                    // A field in both lists is an error too, since the declaration would then
                    // contradict the walk.
                    if (inWalk && isDerived)
                    {
                        problems.Add($"{type.Name}.{name} is in the state walk and declared derived too");
                    }
                }
            }
        }
        // Problems are collected first so that one failure lists them all.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryDerivedDeclarationNamesAFieldThatExists()
    {
        const BindingFlags ALL = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach ((Type type, string field) in DerivedState.AllDeclared())
        {
            // Private fields of a base class are not returned for the derived type, so the direct
            // base is searched as well.
            Assert.True(type.GetFields(ALL).Any(f => FieldName(f) == field) || (type.BaseType?.GetFields(ALL).Any(f => FieldName(f) == field) ?? false),
                $"{type.Name}.{field} is declared derived but has no such field");
        }
    }
}
