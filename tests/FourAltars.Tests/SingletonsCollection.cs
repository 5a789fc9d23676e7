namespace FourAltars.Tests;

/// <summary>Tests that run a battle or touch a process-wide singleton share this collection and never run in parallel.</summary>
[CollectionDefinition("Singletons", DisableParallelization = true)]
public sealed class SingletonsCollection
{
}
