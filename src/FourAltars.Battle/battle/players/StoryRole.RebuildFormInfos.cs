using FourAltars.Battle.Replay;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle.Players;

public sealed partial class StoryRole
{
    /// <summary>One lost formation of one role, counting down to its rebuild at its spawn.</summary>
    public sealed class RebuildFormInfos
    {
        public int PlayerId;
        public FormationData TargetData;
        public TroopType BindingUnitType;
        public TroopType[] TargetUnitTypeArray;
        public StoryRole BindingRole;
        public WarPos DeadPos;
        public WarPos BornPos;
        public int RemainedTicks;
        public int DeadTick;

        public RebuildFormInfos(StoryRole role, FormationData targetData, TroopType[] targetUnitTypeArray,
            WarPos deadPos, WarPos bornPos, int playerId, TroopType bindingUType)
        {
            BindingRole = role;
            TargetUnitTypeArray = [];
            TargetData = targetData;
            Set(targetData, targetUnitTypeArray, deadPos, bornPos, playerId, bindingUType);
        }

        /// <summary>A blank record, kept ready for a loss of one of the role's formations.</summary>
        public RebuildFormInfos(StoryRole role)
        {
            BindingRole = role;
            TargetUnitTypeArray = [];
            TargetData = null!;
        }

        /// <summary>Fills the record for a new loss; a used record of the role is filled again rather than made anew.</summary>
        public void Set(FormationData targetData, TroopType[] targetUnitTypeArray, WarPos deadPos, WarPos bornPos,
            int playerId, TroopType bindingUType)
        {
            TargetData = targetData;
            // The lost formation's own array: a formation never changes its troop types, and one made from this
            // record takes a copy or already holds the same types.
            TargetUnitTypeArray = targetUnitTypeArray;
            DeadPos = deadPos;
            BornPos = bornPos;
            PlayerId = playerId;
            BindingUnitType = bindingUType;
            RemainedTicks = WarUtils.FORMATION_REVIVE_TICKS;
            DeadTick = TickManager.Instance.CurTick;
        }
    }
}
