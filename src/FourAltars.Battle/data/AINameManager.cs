using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Data;

/// <summary>Names for computer players, read once from "DB/N".</summary>
public sealed class AINameManager
{
    public const string AI_NAME_RES_PATH = "DB/N";

    public const string RECORD_KIND = "AI name";

    /// <summary>Source table column of the data tool.</summary>
    public const string NAME_COLUMN = "name";

    private static AINameManager? instance;

    public static AINameManager Instance => instance ??= new AINameManager();

    public MFList<string> aiNamesList = new(0);

    public void Clear() => aiNamesList = new MFList<string>(0);

    /// <summary>A fresh list filled with the names of "DB/N" in file order.</summary>
    public void LoadData(IDataAssetSource source)
    {
        byte[] bytes = ByteCountedTable.LoadBytes(source, AI_NAME_RES_PATH);
        List<string> names = StringListAsset.Read(bytes, AI_NAME_RES_PATH, RECORD_KIND);
        var list = new MFList<string>(names.Count);
        foreach (string name in names)
        {
            list.Add(name);
        }
        aiNamesList = list;
    }

    /// <summary>
    /// A uniformly drawn name from the platform's general random numbers, never the battle's source.
    /// An empty list gives the empty string.
    /// </summary>
    public string GetRandomAIName(IGeneralRandom random)
    {
        if (aiNamesList.Count == 0)
        {
            return string.Empty;
        }
        return aiNamesList[random.Range(0, aiNamesList.Count)];
    }

    public static byte[] WriteNames(IReadOnlyList<string> names) => StringListAsset.Write(names);

    /// <summary>The data tool's form: one name per row under "name"; an empty name is refused.</summary>
    public static List<string> NamesFromRows(IReadOnlyList<KeyedRow> rows)
    {
        var names = new List<string>(rows.Count);
        foreach (KeyedRow row in rows)
        {
            string name = row.GetText(NAME_COLUMN).Trim();
            if (name.Length == 0)
            {
                throw row.Error(NAME_COLUMN, "empty name");
            }
            names.Add(name);
        }
        return names;
    }
}
