namespace FourAltars.Battle.Replay;

/// <summary>One formation action as applied in a tick: the fields of a queued formation action plus its tick.</summary>
public readonly record struct ReplayAction(int Tick, int SourceId, int ActionType, int Value);
