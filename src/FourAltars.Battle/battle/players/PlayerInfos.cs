using FourAltars.Battle.Replay;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle.Players;

/// <summary>One player of the running battle: its camp, the altar bonus it carries, its roles and its AI mark.</summary>
public sealed class PlayerInfos
{
    public const float INITIAL_AI_MARK = 9f;

    public int PlayerId;
    public int CampId;
    public string Name = string.Empty;
    /// <summary>Sum of the bonuses of the altars the player carries.</summary>
    public WarBufferEffect CurWarAddEffect;
    public MFList<StoryRole> StoryRolesList = new(WarUtils.DEFAULT_ROLES_PER_CAMP);
    public float CurFPWeight;
    public float CurAIMark = INITIAL_AI_MARK;
    /// <summary>The player's colour as 0xRRGGBBAA, for tinting its bullets and markers.</summary>
    public int MainColor;

    public PlayerInfos(int playerId, int campId)
    {
        PlayerId = playerId;
        CampId = campId;
        MainColor = GetPlayerMainColorById(playerId);
    }

    /// <summary>The colour table of the players: the local player blue, the opponents red, yellow and grey, nobody white.</summary>
    public static int GetPlayerMainColorById(int playerId) => unchecked(playerId switch
    {
        0 => (int)0x5F65F3FFu,
        2 => (int)0xFFF200FFu,
        3 => (int)0x5A5A5AFFu,
        PlayerManager.PLAYER_ID_FOR_ALTARS => (int)0xFFFFFFFFu,
        _ => (int)0xF34634FFu,
    });
}
