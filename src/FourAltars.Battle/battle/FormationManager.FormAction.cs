using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class FormationManager
{
    public enum FormActionType
    {
        MOVE = 0,
        ATK = 1,

        /// <summary>Brings a role onto the field: the source is the player id, the value the role number.</summary>
        DEPLOY_ROLE = 2,

        /// <summary>Lets the computer players' formations think from this tick on (source and value unused).</summary>
        START_FORMATION_AI = 3,
    }

    /// <summary>
    /// A command for a formation, queued until the next tick applies it. A move target is Row * 1000 + Col.
    /// The guided first battle files its deployments and the start of the computer's thinking the same way,
    /// so a battle's action log alone replays it.
    /// </summary>
    public struct FormAction : IEquatable<FormAction>
    {
        public int SourceId;
        public FormActionType ActionType;
        public int Value;

        public FormAction(int sourceId, FormActionType actionType, int value)
        {
            SourceId = sourceId;
            ActionType = actionType;
            Value = value;
        }

        public readonly bool Equals(FormAction other) =>
            SourceId == other.SourceId && ActionType == other.ActionType && Value == other.Value;

        public override readonly bool Equals(object? obj) => obj is FormAction other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(SourceId, (int)ActionType, Value);

        public override readonly string ToString() => $"{ActionType} {SourceId} {Value}";

        public static bool operator ==(FormAction a, FormAction b) => a.Equals(b);

        public static bool operator !=(FormAction a, FormAction b) => !a.Equals(b);
    }
}
