using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Data;

namespace FourAltars.Presentation.Input;

/// <summary>
/// The player's numbered groups of formations, for one battle. A member is kept by formation id with
/// the role and troop type it fought for, so a formation rebuilt after a loss takes the lost one's
/// place in every group it was in.
/// </summary>
public sealed class ControlGroups
{
    public const int GROUPS = 9;

    private static ControlGroups? instance;

    public static ControlGroups Instance => instance ??= new ControlGroups();

    private readonly record struct Member(int FormationId, StoryRole? Role, TroopType Type);

    private readonly List<Member>[] groups = new List<Member>[GROUPS + 1];

    public ControlGroups()
    {
        for (int i = 0; i <= GROUPS; i++)
        {
            groups[i] = new List<Member>();
        }
    }

    /// <summary>A new battle: every group empty.</summary>
    public static void Reset()
    {
        if (instance == null)
        {
            return;
        }
        foreach (var g in instance.groups)
        {
            g.Clear();
        }
    }

    public void Store(int number, IReadOnlyList<Formation> formations)
    {
        var g = groups[number];
        g.Clear();
        foreach (Formation f in formations)
        {
            g.Add(MemberOf(f));
        }
    }

    /// <summary>The group's formations still fighting, in the order stored.</summary>
    public List<Formation> Get(int number)
    {
        var result = new List<Formation>();
        foreach (Member m in groups[number])
        {
            if (FormationManager.Instance.GetFormationById(m.FormationId) is Formation f && !f.IsEnd)
            {
                result.Add(f);
            }
        }
        return result;
    }

    public bool IsEmpty(int number) => groups[number].Count == 0;

    /// <summary>The lowest group number (1 to 9) the formation is stored in, or 0 when it is in none; no allocation (asked per flag per frame).</summary>
    public int FirstGroupOf(int formationId)
    {
        for (int n = 1; n <= GROUPS; n++)
        {
            var g = groups[n];
            for (int i = 0; i < g.Count; i++)
            {
                if (g[i].FormationId == formationId)
                {
                    return n;
                }
            }
        }
        return 0;
    }

    /// <summary>
    /// A rebuilt formation of the local player returns to the groups of the lost one it replaces: the
    /// first member of the same role and troop type that no longer fights.
    /// </summary>
    public void OnFormationRevived(Formation revived)
    {
        if (revived.PlayerId != PlayerManager.MyId || revived.CurMainTroop is not Troop main)
        {
            return;
        }
        StoryRole? role = revived.CurRolesArray.Length > 0 ? revived.CurRolesArray[0] : null;
        foreach (var g in groups)
        {
            for (int i = 0; i < g.Count; i++)
            {
                Member m = g[i];
                if (m.Role == role && m.Type == main.MTroopType && !IsFighting(m.FormationId))
                {
                    g[i] = new Member(revived.Id, role, m.Type);
                    break;
                }
            }
        }
    }

    private static bool IsFighting(int id) => FormationManager.Instance.GetFormationById(id) is Formation f && !f.IsEnd;

    private static Member MemberOf(Formation f) =>
        new(f.Id, f.CurRolesArray.Length > 0 ? f.CurRolesArray[0] : null, f.CurMainTroop?.MTroopType ?? default);
}
