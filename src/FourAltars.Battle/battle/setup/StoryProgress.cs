using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle.Setup;

/// <summary>
/// The user's progress in one story as plain data: the level reached, the roles the player chose for
/// its slots and the morale and trophies of every role met so far. The game copies its saved progress
/// into one before a battle and takes the battle's changes (drawn morale, trophies won) back after.
/// </summary>
public sealed class StoryProgress
{
    public const int EMPTY_SLOT = -1;

    private readonly StoryData data;
    private readonly Dictionary<(int DataId, int CampId), RoleProgress> rolesByKey = new();
    private readonly List<RoleProgress> roles = new();

    public int ProcessLevel;
    /// <summary>Role data id chosen for each of the player's slots, <see cref="EMPTY_SLOT"/> where none is.</summary>
    public readonly MFList<int> PlayerSelectedRoleDataIds = new();

    public StoryProgress(StoryData data)
    {
        this.data = data;
    }

    public int StoryId => data.Id;

    /// <summary>Every role known, in the order it became known.</summary>
    public IReadOnlyList<RoleProgress> Roles => roles;

    /// <summary>A role as the progress holds it; a new role starts, as in a new save, at full morale without trophies.</summary>
    public void AddRole(int dataId, int campId, int moraleIndex = WarUtils.MAX_MORALE_LEVEL_INDEX, int trophy = 0)
    {
        var role = new RoleProgress(dataId, campId, moraleIndex, trophy);
        rolesByKey.Add((dataId, campId), role);
        roles.Add(role);
    }

    /// <summary>The role of the camp; one the story allows there is added when first asked for, others are null.</summary>
    public RoleProgress? GetRoleInfos(int roleDataId, int campId)
    {
        if (rolesByKey.TryGetValue((roleDataId, campId), out RoleProgress? role))
        {
            return role;
        }
        bool allowed = campId == 0
            ? data.PlayerRolesDataIdList.Contains(roleDataId)
            : data.CampAIRolesDataIdList.Contains(roleDataId) || data.NoCampAIRolesDataIdList.Contains(roleDataId);
        if (!allowed)
        {
            return null;
        }
        AddRole(roleDataId, campId);
        return rolesByKey[(roleDataId, campId)];
    }

    public RoleProgress? GetPlayerSelectedRoleInfosByIndex(int index)
    {
        if (index < 0 || index >= PlayerSelectedRoleDataIds.Count)
        {
            return null;
        }
        int id = PlayerSelectedRoleDataIds[index];
        return id != EMPTY_SLOT && rolesByKey.TryGetValue((id, 0), out RoleProgress? role) ? role : null;
    }

    public int GetAllPlayerTrophies()
    {
        int sum = 0;
        for (int i = 0; i < data.PlayerRolesDataIdList.Count; i++)
        {
            RoleProgress? role = GetRoleInfos(data.PlayerRolesDataIdList[i], 0);
            if (role != null)
            {
                sum += role.Trophy;
            }
        }
        return Math.Clamp(sum, 0, WarUtils.LEVEL_REFS_TROPHIES[^1]);
    }
}
