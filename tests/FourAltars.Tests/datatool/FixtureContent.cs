/*
 * Writes a complete, valid content folder to a temporary place so that tests can damage it and
 * watch the data tool react. The constructor creates the files from one static table, Replace then
 * edits a file on disk, and Dispose deletes the folder with whatever a test has built inside it.
 * The table is shared and stays unchanged, so each instance starts from the same content. Tests
 * expect errors at exact lines and columns, which makes the order of rows and fields part of the
 * contract.
 */
namespace FourAltars.Tests.DataTool;

/// <summary>
/// A small content folder that passes every check: two troop types, two layouts, the roles the
/// tutorial needs, one story of one level and one 48 x 48 map with a lake, a rock, an island
/// zone that only flyers reach, five altars and four camps of three spawns. Cases break one thing.
/// </summary>
public sealed class FixtureContent : IDisposable
{
    /// <summary>
    /// Root of this instance's content; the GUID in its name lets tests run in parallel without
    /// touching each other's files.
    /// </summary>
    public string Folder { get; }

    public FixtureContent()
    {
        Folder = Path.Combine(Path.GetTempPath(), "fouraltars-fixture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "formations"));
        Directory.CreateDirectory(Path.Combine(Folder, "maps"));
        foreach ((string file, string text) in Files)
        {
            string path = Path.Combine(Folder, file);
            // Creates whatever parent the entry needs, such as localization, which is not made
            // above. For a folder that already exists the call does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
    }

    /// <summary>Replaces the one occurrence of <paramref name="from"/> in a file; fails when there is none, so no case silently tests nothing.</summary>
    public void Replace(string file, string from, string to)
    {
        // The file name is relative to the folder and written as in the table, for example
        // maps/map1.txt.
        string path = Path.Combine(Folder, file);
        string text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} does not contain \"{from}\"");
        // The search resumes one character after the first match, so overlapping matches count
        // too. This is why a case that changes one of the five identical lower grid rows has to
        // pass all five as its text: a single row would be found several times.
        Assert.True(text.IndexOf(from, at + 1, StringComparison.Ordinal) < 0, $"{file} contains \"{from}\" more than once");
        // Joins the text before the match, the new text and the text after it; an empty
        // replacement deletes the match. The file is handled as one string, so a match may span
        // several lines.
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder))
        {
            // Recursive, because tests also put their build output in here.
            Directory.Delete(Folder, recursive: true);
        }
    }

    /// <summary>
    /// Names 33 fields, and both troop rows below supply 33 values in this order. Moving a field
    /// changes the column that the broken cases expect; bulletType is the 24th.
    /// </summary>
    private const string TROOP_HEADER =
        "type,name,moveType,canBeKnocked,rectRadius,formRectRadius_R,formRectRadius_C,stuffsHeight,bulletFireHeight,footPosHeight," +
        "liveBarSize_W,liveBarSize_H,modelPosZ,hitpoints,attack,knockChance,movementSpeed,hitSpeed,attackRange,bulletRadius,unitFP," +
        "suggestedUnitsInSub,refillTicks,bulletType,wb_atkAdd,wb_defAdd,wb_damagePerTick,wb_healPercents,wb_freeze,wb_duration,fireDelay,bulletTarget,matName";

    /// <summary>
    /// In the map the grid has 12 by 12 blocks of 4 by 4 cells, so a cell's block is its row and
    /// column divided by 4, rounded down. Cell (30,42) is in block (7,10), zone 4, but (27,39),
    /// three cells up and left, is in block (6,9), which is 1001, an obstacle. Zone 2 is the pair
    /// of blocks at (1,9) and (2,9), enclosed by 1002. Check positions this way before moving an
    /// altar, spawn or zone.
    /// </summary>
    public static readonly (string File, string Text)[] Files =
    {
        ("troops.csv", TROOP_HEADER + "\n" +
            "M_HUMAN_FOOTMAN,Footman,1,1,0,0,0,-1.4,-0.8,0,0.8,0.1,0,360,26,30,4,5,1,0,17000,9,60,NORMAL_SINGLE,0,0,0,0,0,0,0,1,M_HUMAN_FOOTMAN\n" +
            "M_HUMAN_GRIFFIN,Griffin,2,0,0,0,0,-3.9,-3,-2.5,1.8,0.15,-2.5,880,68,80,3,6,6,0,40000,9,120,NORMAL_SINGLE_ARRAOW,0,0,0,0,0,0,0,3,M_HUMAN_GRIFFIN\n"),
        ("bullets.csv",
            "type,attack,hSpeed,fireEffect,flyEffect,hitEffect,needCampColor\n" +
            "NORMAL_SINGLE,NORMAL_SINGLE,0,NONE,NONE,NONE,0\n" +
            "NORMAL_SINGLE_ARRAOW,NORMAL_SINGLE,4,NONE,BULLET_SIMPLE_ARROW,NONE,0\n"),
        ("formations/SQUARE_FORMATION_DEFAULT_1.txt", "1\n1\n1,2,3,0\n1\n3,3,-1,-1\n1,1,1\n1,1,1\n1,1,1\n"),
        ("formations/SQUARE_FORMATION_DEFAULT_2.txt", "2\n1,1\n1,2,3,0\n1\n3,3,-1,-3\n1,1,1\n1,1,1\n1,1,1\n3,3,-1,1\n1,1,1\n1,1,1\n1,1,1\n"),
        ("roles.csv",
            "id,unitInfos,fType_0,rarity,name,desc\n" +
            "100,M_HUMAN_FOOTMAN;9,SQUARE_FORMATION_DEFAULT_1,COMMON,Captain,\n" +
            "104,M_HUMAN_GRIFFIN;9,SQUARE_FORMATION_DEFAULT_1,EPIC,Rider,Flies.\n" +
            "105,M_HUMAN_FOOTMAN;9,SQUARE_FORMATION_DEFAULT_1,COMMON,Sergeant,\n" +
            "107,M_HUMAN_FOOTMAN;9;M_HUMAN_GRIFFIN;9,SQUARE_FORMATION_DEFAULT_1,EPIC,Huntress,\n" +
            "110,M_HUMAN_GRIFFIN;9,SQUARE_FORMATION_DEFAULT_1,COMMON,Mistress,\n" +
            "112,M_HUMAN_FOOTMAN;9,SQUARE_FORMATION_DEFAULT_1,COMMON,Warchief,\n" +
            "116,M_HUMAN_FOOTMAN;9,SQUARE_FORMATION_DEFAULT_1,COMMON,Ranger,\n" +
            "117,M_HUMAN_GRIFFIN;9,SQUARE_FORMATION_DEFAULT_1,COMMON,Brood,\n" +
            "119,M_HUMAN_FOOTMAN;9,SQUARE_FORMATION_DEFAULT_1,COMMON,Boss,\n"),
        ("stories.csv",
            "id,isOnline,playerRoles,campAIRoles,noCampAIRoles,campaignsCount,campaign_0\n" +
            "1,0,100;112;116,100;104;105;107;110;112;117;119,100;112,1,1\n"),
        ("campaigns.csv",
            "id,cName,mapIds,playerRolesCount,defaultPlayerRoles,camps,aiRolesCount_0,defaultAIRoles_0,secneName\n" +
            "1,First,1,3,-,2,2,119,War\n"),
        ("ai_names.csv", "name\nAldric\nBrynja\n"),
        ("localization/texts.csv",
            "key,English,ChineseSimplified,ChineseTraditional\n" +
            "Captain,Captain,队长,隊長\nRider,Rider,骑手,騎手\nFlies.,Flies.,会飞。,會飛。\nSergeant,Sergeant,军士,軍士\n" +
            "Huntress,Huntress,女猎手,女獵手\nMistress,Mistress,女主人,女主人\nWarchief,Warchief,酋长,酋長\nRanger,Ranger,游侠,遊俠\n" +
            "Brood,Brood,巢群,巢群\nBoss,Boss,头目,頭目\nFirst,First,第一战,第一戰\n"),
        ("filtered_words.csv", "word\nbadword\n"),
        ("random_seeds.csv", "count,seed\n10,7\n"),
        ("maps/map1.txt",
            "id=1\n" +
            "size=48,48\n" +
            "block=4,4\n" +
            "altar=DEFAULT,12,12\n" +
            "altar=ADD_ATK,24,12\n" +
            "altar=ADD_DEF,34,24\n" +
            "altar=NORMAL,44,38\n" +
            "altar=DEFAULT,10,45\n" +
            "melee=34,24,2,2\n" +
            "ranged=24,12,2,2\n" +
            "camp=40,6,40,18,40,30\n" +
            "camp=6,6,6,18,18,6\n" +
            "camp=18,18,40,42,6,26\n" +
            "camp=18,26,30,18,30,6\n" +
            "grid\n" +
            "0,0,0,0,0,0,0,0,1002,1002,1002,1\n" +
            "0,0,0,0,0,0,0,0,1002,2,1002,1\n" +
            "0,0,0,0,0,0,0,0,1002,2,1002,1\n" +
            "0,0,0,0,0,0,0,0,1002,1002,1002,1\n" +
            "0,0,0,0,0,0,0,0,1001,1001,1001,1\n" +
            "0,0,0,0,0,0,0,0,1001,1001,1001,1\n" +
            "0,0,0,0,0,0,0,0,1001,1001,1001,1\n" +
            "3,3,3,3,3,3,3,3,4,4,4,5\n" +
            "3,3,3,3,3,3,3,3,4,4,4,5\n" +
            "3,3,3,3,3,3,3,3,4,4,4,5\n" +
            "3,3,3,3,3,3,3,3,4,4,4,5\n" +
            "3,3,3,3,3,3,3,3,4,4,4,5\n"),
    };
}
