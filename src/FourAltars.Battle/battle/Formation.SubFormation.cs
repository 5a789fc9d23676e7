/*
 * Keeps the roster of one sub-formation and passes its totals up to its Formation. Troops enter
 * through AddTroop or AddTroopsFromTroopList, which append them, bind them to their list index as
 * slot, and add their rectangle and fighting power to BossFormation. They leave all together,
 * alive through PopAllTroopsTo or off the field through Release. After Release the object can
 * serve again once Revive has reset the state that Release leaves behind.
 */
using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Formation
{
    /// <summary>
    /// The troops of one type on the slots of one sub-formation layout. Troop i stands on slot i; slot 0 holds the
    /// main troop. Once per tick it works out the main troop's step and hands its hunted enemy out as attack targets.
    /// </summary>
    public sealed partial class SubFormation
    {
        public const int MAIN_TROOP_HUNTING_RANGE_TOT = 4;

        public readonly Formation BossFormation;
        public readonly FormationData.SubFormationData Data;
        /// <summary>
        /// Normally the very list held in Data.FPosInfos, so change slots by assigning another
        /// list; editing this one would alter the layout for its other readers.
        /// </summary>
        public MFList<WarPos> curFPosList;
        public readonly MFList<Troop> troopList;
        public WarPos mainTroopExpectedStepPos;
        public bool isMainTroopExpectedStepPosActive;
        public WarPos mainTroopTargetPos;
        /// <summary>
        /// Meaningful only while there are troops: popping them leaves it as it was, and the
        /// formation skips it at strength 0.
        /// </summary>
        public WarRect RealStrengthRect;
        public bool isHuntingMode;
        public Troop? CurGuardingTargetUnit;
        public int CurDistFromGuardingTargetToGuardingPos;
        public WarRect guardingHuntingRect;

        private readonly MFList<Troop> requests;

        public SubFormation(Formation formation, FormationData.SubFormationData data)
        {
            BossFormation = formation;
            Data = data;
            curFPosList = SlotsFor(formation.curOrientation);
            int slots = Math.Max(1, curFPosList.Count);
            troopList = new MFList<Troop>(slots);
            requests = new MFList<Troop>(slots);
        }

        /// <summary>As new, for the next life of its formation (its troops have already left).</summary>
        public void Revive()
        {
            // Relies on the formation's new orientation, which Formation.Revive sets before it
            // gets here.
            curFPosList = SlotsFor(BossFormation.curOrientation);
            requests.Clear();
            mainTroopExpectedStepPos = default;
            isMainTroopExpectedStepPosActive = false;
            mainTroopTargetPos = default;
            RealStrengthRect = default;
            isHuntingMode = false;
            CurGuardingTargetUnit = null;
            CurDistFromGuardingTargetToGuardingPos = 0;
            guardingHuntingRect = default;
        }

        public int CurStrength => troopList.Count;

        public bool IsFullStrength => CurStrength >= Data.FullStrength;

        public Troop? MainTroop => troopList.Count > 0 ? troopList[0] : null;

        public WarPos MainTroopLocalPos => curFPosList.Count > 0 ? curFPosList[0] : default;

        public Troop GetTroop(int i) => troopList[i];

        /// <summary>
        /// An index past the last slot gets slot 0's position: with 6 slots, troop 6 shares the
        /// main troop's place. With no slots the result is default.
        /// </summary>
        public WarPos GetTroopLocalFPos(int i) => i < curFPosList.Count ? curFPosList[i] : MainTroopLocalPos;

        private MFList<WarPos> SlotsFor(int orientation) =>
            Data.FPosInfos.TryGetValue(orientation, out MFList<WarPos>? list) ? list : EmptySlots;

        /// <summary>
        /// One static instance handed to different sub-formations, so nothing may be added to it.
        /// </summary>
        private static readonly MFList<WarPos> EmptySlots = new(0);

        /// <summary>The layout's own slot list holding these slots (they are shared, not copied), or a list of them when none does.</summary>
        internal MFList<WarPos> SlotsLike(WarPos[] slots)
        {
            foreach (MFList<WarPos> list in Data.FPosInfos.Values)
            {
                if (list.Count == slots.Length && (slots.Length == 0 || list.buffer.AsSpan(0, list.Count).SequenceEqual(slots)))
                {
                    return list;
                }
            }
            if (slots.Length == 0)
            {
                return EmptySlots;
            }
            var own = new MFList<WarPos>(slots.Length);
            foreach (WarPos p in slots)
            {
                own.Add(p);
            }
            return own;
        }

        public void AddTroop(Troop troop)
        {
            troopList.Add(troop);
            // The troop is already counted, so CurStrength - 1 is its own index: the third troop
            // gets slot 2.
            troop.UpdateBindingSubAndFPosIndex(this, CurStrength - 1);
            if (CurStrength == 1)
            {
                // The first troop replaces the rectangle, because a pop leaves the former troops'
                // area in it and expanding would keep that.
                RealStrengthRect = troop.CurRealRect;
            }
            else
            {
                RealStrengthRect.Expand(troop.CurRealRect);
            }
            BossFormation.RealStrengthRect.Expand(troop.CurRealRect);
            BossFormation.UploadUnitCurFPInfos(troop.curUnitFP);
        }

        /// <summary>
        /// Takes list[index] to list[index + strength - 1]. The caller keeps that range inside the
        /// list and within the layout's capacity, as neither is checked here.
        /// </summary>
        public void AddTroopsFromTroopList(MFList<Troop> list, int index, int strength)
        {
            for (int i = 0; i < strength; i++)
            {
                Troop troop = list[index + i];
                if (CurStrength == 0)
                {
                    RealStrengthRect = troop.CurRealRect;
                }
                troopList.Add(troop);
                troop.UpdateBindingSubAndFPosIndex(this, CurStrength - 1);
                RealStrengthRect.Expand(troop.CurRealRect);
                BossFormation.RealStrengthRect.Expand(troop.CurRealRect);
                BossFormation.UploadUnitCurFPInfos(troop.curUnitFP);
            }
        }

        public void PopAllTroopsTo(MFList<Troop> list)
        {
            for (int i = 0; i < troopList.Count; i++)
            {
                list.Add(troopList[i]);
            }
            // Drops the references from the backing array; it comes first because it needs the
            // Count that Clear resets.
            Array.Clear(troopList.buffer!, 0, troopList.Count);
            troopList.Clear();
        }

        /// <summary>Every troop leaves the field, the last first.</summary>
        public void Release()
        {
            for (int i = troopList.Count - 1; i >= 0; i--)
            {
                troopList[i].FleeOrBeKilled();
            }
            if (troopList.buffer != null)
            {
                Array.Clear(troopList.buffer, 0, troopList.Count);
            }
            troopList.Clear();
            // The formation keeps this object after Dismiss, so a leftover reference would hold on
            // to the target.
            CurGuardingTargetUnit = null;
        }

        public void Update_PerFrame()
        {
            for (int i = 0; i < troopList.Count; i++)
            {
                troopList[i].Update_OnWarUpdate();
            }
        }
    }
}
