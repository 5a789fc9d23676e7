using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Foundation;

namespace FourAltars.StandIn;

/// <summary>
/// What a person sees of the battle: their own squads, the altars and who carries each (on the
/// field and on the altar cards) and the enemy squads (in view or as dots on the minimap). Cells
/// and positions only; it never tells strengths, plans or anything the screen does not show.
/// </summary>
public sealed class StandInSight
{
    /// <summary>One squad: its id (to follow it from look to look), where it stands, where it is drawn.</summary>
    public readonly record struct Squad(int Id, WarPos Cell, Vector3 Drawn);

    /// <summary>One altar: where it stands and the squad carrying it (id -1 and player 100 when free).</summary>
    public readonly record struct AltarSeen(int Index, WarPos Cell, int HolderPlayer, int HolderCamp, int HolderSquad);

    public readonly List<Squad> Own = new();
    public readonly List<Squad> Enemies = new();
    public readonly List<AltarSeen> Altars = new();
    public int MyPlayerId;
    public int MyCamp;

    /// <summary>Looks at the battle as it is drawn now.</summary>
    public void Look()
    {
        Own.Clear();
        Enemies.Clear();
        Altars.Clear();
        MyPlayerId = PlayerManager.MyId;
        MyCamp = PlayerManager.DEFAULT_MY_CAMP;
        MFList<Formation>? forms = FormationManager.Instance.FormationsList;
        for (int i = 0; forms != null && i < forms.Count; i++)
        {
            Formation f = forms[i];
            if (f.IsEnd || f.CurMainTroop is not Troop main)
            {
                continue;
            }
            var seen = new Squad(f.Id, main.CurPos, new Vector3(main.CurWorldPos.x, main.CurWorldPos.y, main.CurWorldPos.z));
            if (f.PlayerId == MyPlayerId)
            {
                MyCamp = f.CampId;
                Own.Add(seen);
            }
            else
            {
                Enemies.Add(seen);
            }
        }
        AltarManager altars = AltarManager.Instance;
        for (int i = 0; i < altars.TotalAltars; i++)
        {
            Altar a = altars.GetAltarByIndex(i);
            Formation? holder = a.curBindingForm;
            Altars.Add(new AltarSeen(i, a.CenterPos, a.PlayerId, a.CampId, holder is { IsEnd: false } ? holder.Id : -1));
        }
    }

    public bool TryGetOwn(int id, out Squad squad) => TryGet(Own, id, out squad);

    public bool TryGetEnemy(int id, out Squad squad) => TryGet(Enemies, id, out squad);

    private static bool TryGet(List<Squad> list, int id, out Squad squad)
    {
        foreach (Squad s in list)
        {
            if (s.Id == id)
            {
                squad = s;
                return true;
            }
        }
        squad = default;
        return false;
    }
}
