using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Formation
{
    /// <summary>Creates the troops type by type, sub-formation by sub-formation, slot by slot, around startPos.</summary>
    private void InitFullStrengthTroops(WarPos startPos, int[]? strengthArray, int typeCount)
    {
        battle.Troops.CollectUnreferencedTroops();
        CurStrength = 0;
        for (int k = 0; k < typeCount; k++)
        {
            int n = strengthArray == null ? 1 : (k < strengthArray.Length ? Math.Max(0, strengthArray[k]) : 0);
            SubFormation[] subs = subFormRefsTroopTypeIndexDict![k];
            TroopData td = TroopsManager.Instance.GetTroopDataByType(CurTroopTypeArray[k])!;
            int count = Math.Min(n, subs.Length);
            for (int i = 0; i < count; i++)
            {
                int m = Math.Min(subs[i].Data.FullStrength, (int)MathF.Ceiling((float)n / (count - i)));
                CreateTroopsInSub(subs[i], td, m, startPos);
                n -= m;
            }
            for (int i = 0; n > 0 && i < subs.Length; i++)
            {
                int m = Math.Min(subs[i].Data.FullStrength - subs[i].CurStrength, n);
                CreateTroopsInSub(subs[i], td, m, startPos);
                n -= m;
            }
            // Strength beyond the layout's capacity has no slot to stand on and is not fielded.
        }
    }

    private void CreateTroopsInSub(SubFormation sub, TroopData td, int m, WarPos startPos)
    {
        StoryRole role = CurRolesArray[0];
        for (int j = 0; j < m; j++)
        {
            Troop troop = battle.Troops.BorrowTroop(role, td);
            sub.AddTroop(troop);
            CurStrength++;
            troop.SendIntoWar(startPos + sub.GetTroopLocalFPos(troop.BindingFPosIndex), curOrientation);
        }
    }

    private void AssignAllTroops(Dictionary<int, MFList<Troop>> allTroops, int typeCount)
    {
        CurStrength = 0;
        for (int k = 0; k < typeCount; k++)
        {
            if (!allTroops.TryGetValue(k, out MFList<Troop>? list))
            {
                continue;
            }
            CurStrength += AssignTroopsToSubs(list, subFormRefsTroopTypeIndexDict![k]);
        }
    }

    /// <summary>
    /// Spreads troops evenly over sub-formations, earlier ones taking the larger shares, each capped at its capacity.
    /// Troops beyond the summed capacity have no slot: they leave the field rather than linger outside any sub-formation.
    /// </summary>
    public int AssignTroopsToSubs(MFList<Troop> troopList, SubFormation[] subs)
    {
        int size = troopList.Count;
        int index = 0;
        int count = Math.Min(size, subs.Length);
        for (int i = 0; i < count; i++)
        {
            int m = Math.Min(subs[i].Data.FullStrength, (int)MathF.Ceiling((float)size / (count - i)));
            subs[i].AddTroopsFromTroopList(troopList, index, m);
            size -= m;
            index += m;
        }
        for (int i = 0; size > 0 && i < subs.Length; i++)
        {
            int m = Math.Min(subs[i].Data.FullStrength - subs[i].CurStrength, size);
            if (m <= 0)
            {
                continue;
            }
            subs[i].AddTroopsFromTroopList(troopList, index, m);
            size -= m;
            index += m;
        }
        for (int i = troopList.Count - 1; i >= index; i--)
        {
            troopList[i].FleeOrBeKilled();
        }
        return index;
    }

    /// <summary>Takes every troop out (they stay alive), per type index, sub-formations in order, each in slot order.</summary>
    public Dictionary<int, MFList<Troop>> PopAllTroops()
    {
        var result = new Dictionary<int, MFList<Troop>>();
        if (subFormRefsTroopTypeIndexDict == null)
        {
            return result;
        }
        for (int k = 0; k < CurTroopTypeArray.Length; k++)
        {
            if (!subFormRefsTroopTypeIndexDict.TryGetValue(k, out SubFormation[]? subs))
            {
                continue;
            }
            var list = new MFList<Troop>(16);
            for (int i = 0; i < subs.Length; i++)
            {
                subs[i].PopAllTroopsTo(list);
            }
            result[k] = list;
        }
        CurStrength = 0;
        return result;
    }

    /// <summary>Whether the last dismissal was the loss of every troop (not a split or the battle's end); for the battle record.</summary>
    public bool WasDestroyed { get; internal set; }

    /// <summary>Ends the formation: its roles are told (with needRebuild a replacement is scheduled), its troops leave.</summary>
    public void Dismiss(bool needRebuild)
    {
        if (isEnd)
        {
            return;
        }
        isEnd = true;
        WasDestroyed = needRebuild;
        for (int r = 0; r < CurRolesArray.Length; r++)
        {
            CurRolesArray[r].UnregisterBindingFormInfos(this, needRebuild);
        }
        spareAI = myAI;
        myAI = null;
        for (int i = 0; i < subFormations.Length; i++)
        {
            subFormations[i].Release();
        }
        // The emptied sub-formations are kept for a rebuild of the same layout (Revive); nothing else sees them.
        spareSubsByType = subFormRefsTroopTypeIndexDict;
        spareSubs = subFormations;
        subFormRefsTroopTypeIndexDict = null;
        subFormations = [];
        flagCtrl?.ReleaseAll();
        flagCtrl = null;
        ClientEventManager.Instance.FireEvent(ClientEvent.CE_FORMATION_DISMISSED, this);
    }
}
