using FourAltars.Platform;

namespace FourAltars.Data;

/// <summary>The troop type catalogue, loaded once at boot and read-only afterwards.</summary>
public sealed class TroopsManager
{
    public const string TROOP_DATA_PATH = "DB/TI";

    private static TroopsManager? instance;

    public static TroopsManager Instance => instance ??= new TroopsManager();

    public Dictionary<TroopType, TroopData> troopDataDict = new();

    /// <summary>The types in file order.</summary>
    public List<TroopType> TroopTypeList = new();

    public void LoadDatas(IDataAssetSource source) => LoadTroopDatas(source);

    /// <summary>
    /// Replaces the catalogue with the contents of "DB/TI". A bad asset throws
    /// <see cref="DataFormatException"/> and leaves the previous catalogue in place.
    /// </summary>
    public void LoadTroopDatas(IDataAssetSource source)
    {
        List<TroopData> records = TroopData.ReadTable(ByteCountedTable.LoadBytes(source, TROOP_DATA_PATH), TROOP_DATA_PATH);
        var dict = new Dictionary<TroopType, TroopData>(records.Count);
        var types = new List<TroopType>(records.Count);
        foreach (TroopData d in records)
        {
            dict.Add(d.MType, d);
            types.Add(d.MType);
        }
        troopDataDict = dict;
        TroopTypeList = types;
    }

    public TroopData? GetTroopDataByType(TroopType troopType) =>
        troopDataDict.TryGetValue(troopType, out TroopData? d) ? d : null;

    public void Clear()
    {
        troopDataDict = new Dictionary<TroopType, TroopData>();
        TroopTypeList = new List<TroopType>();
    }
}
