namespace FourAltars.Data.Maps;

/// <summary>A baked map and what the baking found wrong with it.</summary>
public sealed class WarMapBakeResult
{
    /// <summary>The connected zones one zone has no route to (isolated zones are obstacles and not listed).</summary>
    public sealed record UnreachableZones(int FromZoneId, int[] TargetZoneIds);

    public required WarMap Map { get; init; }

    public List<WarMapIssue> Issues { get; } = new();

    /// <summary>One entry per connected zone that cannot reach every other connected zone, in zone order.</summary>
    public List<UnreachableZones> Unreachable { get; } = new();
}
