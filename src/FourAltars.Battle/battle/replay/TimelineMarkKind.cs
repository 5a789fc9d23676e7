namespace FourAltars.Battle.Replay;

/// <summary>What happened at a point of a recorded battle.</summary>
public enum TimelineMarkKind : byte
{
    AltarCaptured,
    AltarLost,
    SquadLost,
    SquadRebuilt,
    Result,
}
