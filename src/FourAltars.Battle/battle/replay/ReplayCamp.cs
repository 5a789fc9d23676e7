namespace FourAltars.Battle.Replay;

/// <summary>A camp of a recorded battle as the list shows it: its player, whether that was the person at the game, its roles.</summary>
public sealed record ReplayCamp(int CampId, int PlayerId, bool IsPlayer, IReadOnlyList<int> RoleDataIds);
