namespace FourAltars.Battle.Replay;

/// <summary>The hash of one part of the battle state (clock, one formation, bullets, ...).</summary>
public readonly record struct StatePartHash(string Part, ulong Hash);
