namespace FourAltars.Battle.Replay;

/// <summary>
/// One camp at one tick: its troops alive, its fighting power (in standard squads), the altars it
/// holds, and since the start the squads it lost, its troops destroyed and the shots it fired
/// (the battle does not say who destroyed a troop, so the losses are counted where they fall).
/// </summary>
public readonly record struct CampStatistics(int TroopsAlive, float FightingPower, int AltarsHeld, int SquadsLost, int TroopsLost, int ShotsFired);
