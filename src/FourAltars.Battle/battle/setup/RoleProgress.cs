namespace FourAltars.Battle.Setup;

/// <summary>One role of one camp as a battle sees the user's progress of it: its morale and trophies.</summary>
public sealed class RoleProgress
{
    public readonly int DataId;
    public readonly int CampId;
    public int MoraleIndex;
    public int Trophy;

    public RoleProgress(int dataId, int campId, int moraleIndex, int trophy)
    {
        DataId = dataId;
        CampId = campId;
        MoraleIndex = moraleIndex;
        Trophy = trophy;
    }
}
