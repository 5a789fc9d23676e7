using FourAltars.Foundation;

namespace FourAltars.Data.Maps;

/// <summary>
/// One battle map: grid size, the pathfinding zones with their connections and baked routes,
/// altar sites, the AI's key zones and each camp's spawn positions. Nothing is searched during a
/// battle; the grid only looks routes up here.
/// </summary>
public sealed partial class WarMap
{
    /// <summary>While baking, a zone's four edge strips are keyed Id * 100 + k.</summary>
    public const int KEY_RECT_GROUP_ID_FACTOR = 100;

    /// <summary>Zone ids from here up are isolated zones without connections.</summary>
    public const int NO_CONN_ZONE_ID_FACTOR = 1000;

    public int Id;
    public int Rows;
    public int Cols;
    public MFList<PFZone> PFZoneList = new();
    public Dictionary<int, PFZone> pfZoneDict = new();
    public MFList<PFConn> connList = new();
    public MFList<AltarPosInfos> AltarsPosInfosList = new();
    public MFList<WarRect> KeyAIMeleeZoneList = new();
    public MFList<WarRect> KeyAIRangedZoneList = new();
    public int MaxItemPerCamp;
    public int MaxCampsCount;
    public BornInfos[] BornInfosRefsCamps = Array.Empty<BornInfos>();

    public PFConn GetPFConnByIndex(int connIndex) => connList[connIndex];

    public PFZone GetPFZoneById(int pfZoneId) => pfZoneDict[pfZoneId];

    /// <summary>Appends a zone to the list and the id table (ids are unique).</summary>
    public void AddPFZone(PFZone zone)
    {
        pfZoneDict.Add(zone.Id, zone);
        PFZoneList.Add(zone);
    }
}
