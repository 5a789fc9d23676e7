using System.CommandLine;
using System.Runtime.CompilerServices;

namespace FourAltars.Platform.Verbs;

/// <summary>
/// A verb with a second way to call it: one flag (say "--resume FILE") that stands for a group of
/// flags the first form requires. The first form's flags are required only without it, the flags
/// that make no sense with it are refused, and the synopsis shows both forms.
/// </summary>
public sealed class VerbForm
{
    private static readonly ConditionalWeakTable<Command, VerbForm> Forms = new();

    public Option Alternative { get; }
    public IReadOnlyList<Option> RequiredWithout { get; }
    public IReadOnlyList<Option> RefusedWith { get; }

    private VerbForm(Option alternative, Option[] requiredWithout, Option[] refusedWith)
    {
        Alternative = alternative;
        RequiredWithout = requiredWithout;
        RefusedWith = refusedWith;
    }

    public static void Add(Command verb, Option alternative, Option[] requiredWithout, Option[] refusedWith)
    {
        var form = new VerbForm(alternative, requiredWithout, refusedWith);
        Forms.AddOrUpdate(verb, form);
        verb.Validators.Add(r =>
        {
            if (r.GetResult(alternative) != null)
            {
                foreach (Option o in refusedWith)
                {
                    if (r.GetResult(o) is { Implicit: false })
                    {
                        r.AddError($"{o.Name} is not taken with {alternative.Name}");
                    }
                }
                return;
            }
            foreach (Option o in requiredWithout)
            {
                if (r.GetResult(o) == null)
                {
                    r.AddError($"{o.Name} is required (unless {alternative.Name} is given)");
                }
            }
        });
    }

    public static VerbForm? Of(Command verb) => Forms.TryGetValue(verb, out VerbForm? form) ? form : null;
}
