/*
 * Captures a lost formation's details at construction, starts its countdown at the full revive
 * time, and feeds part of that state to a hash. Nothing in this class lowers the countdown, so
 * whoever holds the record has to do it.
 */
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
            TargetData = targetData;
            // A shallow copy gives the record its own array, so later edits to the caller's array
            // don't reach it; a null array throws here.
            TargetUnitTypeArray = (TroopType[])targetUnitTypeArray.Clone();
            DeadPos = deadPos;
            BornPos = bornPos;
            PlayerId = playerId;
            BindingUnitType = bindingUType;
            RemainedTicks = WarUtils.FORMATION_REVIVE_TICKS;
            DeadTick = TickManager.Instance.CurTick;
        }

        /// <summary>
        /// TargetData, TargetUnitTypeArray and BindingRole are left out, so a difference only in
        /// those doesn't change the hash.
        /// </summary>
        public void HashState(ref StateHasher h)
        {
            h.Add(PlayerId);
            h.Add((int)BindingUnitType);
            h.Add(DeadPos);
            h.Add(BornPos);
            h.Add(RemainedTicks);
            h.Add(DeadTick);
        }
    }
}
