namespace FourAltars.Battle.Replay;

/// <summary>One event of a recorded battle: its tick, what it was, the camp it happened to, and which altar (or -1).</summary>
public readonly record struct TimelineMark(int Tick, TimelineMarkKind Kind, int CampId, int Altar = -1);
