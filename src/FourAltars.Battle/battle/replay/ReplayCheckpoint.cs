namespace FourAltars.Battle.Replay;

/// <summary>The battle's state hash at the end of a tick.</summary>
public readonly record struct ReplayCheckpoint(int Tick, ulong Hash);
