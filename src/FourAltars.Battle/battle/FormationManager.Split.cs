/*
 * Breaks a mixed formation into new ones holding one role and one troop type each. SplitFormation
 * empties the old formation, sorts its troops by role with SplitTroopsForRole when several roles
 * share it, and lets SplitFormationByUType build the new formations. The troop dictionaries are
 * keyed by index into the matching type array, and they shrink as troops are taken, so whatever
 * remains at the end belongs to nobody and flees.
 */
using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class FormationManager
{
    /// <summary>Breaks a formation into single-role, single-type formations at once (not through the queue).</summary>
    public void SplitFormation(Formation f)
    {
        Dictionary<int, MFList<Troop>> troops = f.PopAllTroops();
        StoryRole[] roles = f.CurRolesArray;
        if (roles.Length == 1)
        {
            SplitFormationByUType(roles[0], f.CurTroopTypeArray, troops, f.CurOrientation);
        }
        else
        {
            for (int r = 0; r < roles.Length; r++)
            {
                StoryRole role = roles[r];
                // Troops of a role without strength stay in the dictionary and flee below.
                if (role.CurStrength <= 0)
                {
                    continue;
                }
                var resTypes = new MFList<TroopType>(f.CurTroopTypeArray.Length);
                var resTroops = new Dictionary<int, MFList<Troop>>();
                SplitTroopsForRole(role, f.CurTroopTypeArray, troops, resTypes, resTroops);
                SplitFormationByUType(role, resTypes.ToArray(), resTroops, f.CurOrientation);
            }
        }
        // Troops no role took (the role left the field) would be orphaned: they flee with the old formation.
        foreach (int k in SortedKeys(troops))
        {
            MFList<Troop> rest = troops[k];
            for (int i = rest.Count - 1; i >= 0; i--)
            {
                rest[i].FleeOrBeKilled();
            }
        }
        // Dismissing comes before removal because MarkReferencedTroops relies on a formation
        // leaving the list only after it has ended.
        f.Dismiss(false);
        RemoveFormation(f);
    }

    /// <summary>
    /// Moves the role's troops out of allTroops and renumbers their types. If curTypes is A, B, C
    /// and the role has only A and C, C's troops go from key 2 to key 1, matching resTypes.
    /// </summary>
    public static void SplitTroopsForRole(StoryRole role, TroopType[] curTypes, Dictionary<int, MFList<Troop>> allTroops,
        MFList<TroopType> resTypes, Dictionary<int, MFList<Troop>> resTroops)
    {
        TroopType[] roleTypes = role.UnitTypeArray;
        for (int k = 0; k < curTypes.Length; k++)
        {
            if (Array.IndexOf(roleTypes, curTypes[k]) < 0
                || !allTroops.TryGetValue(k, out MFList<Troop>? list) || list.Count == 0)
            {
                continue;
            }
            resTypes.Add(curTypes[k]);
            var moved = new MFList<Troop>(list.Count);
            // Going backwards suits FastRemoveAt, which fills the freed slot from the end with a
            // troop already checked.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].BindingRole == role)
                {
                    moved.Add(list[i]);
                    list.FastRemoveAt(i);
                }
            }
            resTroops[resTypes.Count - 1] = moved;
        }
    }

    public void SplitFormationByUType(StoryRole role, TroopType[] types, Dictionary<int, MFList<Troop>> allTroops, int startOrientation)
    {
        for (int k = 0; k < types.Length; k++)
        {
            if (!allTroops.TryGetValue(k, out MFList<Troop>? list) || list.Count == 0)
            {
                continue;
            }
            // The new formation has a single type, so its troops sit under key 0 whatever k was.
            var own = new Dictionary<int, MFList<Troop>> { [0] = list };
            var f = new Formation(battle, nextFormId, [role], [types[k]], GetDefaultFormationData(role, 1), list[0].CurPos,
                startOrientation, null, own);
            nextFormId++;
            AddNewFormation(f);
            // For a single-role split this is the caller's own dictionary; without the removal,
            // the troops just handed over would be made to flee.
            allTroops.Remove(k);
        }
    }

    /// <summary>
    /// Dictionary order is not guaranteed, so sorting keeps the order of fleeing the same in a
    /// replay.
    /// </summary>
    private static int[] SortedKeys(Dictionary<int, MFList<Troop>> dict)
    {
        var keys = new int[dict.Count];
        dict.Keys.CopyTo(keys, 0);
        Array.Sort(keys);
        return keys;
    }
}
