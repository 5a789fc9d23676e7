namespace FourAltars.Battle.Snapshot;

/// <summary>Presentation changed the battle it only reads.</summary>
public sealed class PresentationWroteBattleException(string message) : InvalidOperationException(message);
