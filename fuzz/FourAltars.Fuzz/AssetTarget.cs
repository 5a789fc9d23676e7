using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Battle.Replay;

namespace FourAltars.Fuzz;

/// <summary>
/// One data asset replaced by a mutant: the game boots on a first start into the guided battle and
/// plays a little of it, then a headless battle is loaded and run for a while. Refused with the
/// game's message is a clean error; otherwise the hashes and what the boot loaded are compared with
/// the original data's.
/// </summary>
public sealed class AssetTarget
{
    private const int BATTLE_FRAMES = 40;
    private const int HEADLESS_TICKS = 60;

    private readonly ShippedData data;
    private readonly Dictionary<string, ulong> baseline = new(StringComparer.Ordinal);

    public AssetTarget(ShippedData data)
    {
        this.data = data;
    }

    public IEnumerable<string> Paths => data.Assets.Keys;

    /// <summary>The game's message for the last refused mutant.</summary>
    public string? LastRefusal { get; private set; }

    public byte[] Original(string path) => data.Assets[path];

    public FuzzOutcome Run(string path, byte[] mutant)
    {
        if (!baseline.TryGetValue(path, out ulong expected))
        {
            expected = Fingerprint(path, data.Assets[path]) ?? throw new InvalidOperationException($"the shipped {path} is refused");
            baseline.Add(path, expected);
        }
        ulong? got = Fingerprint(path, mutant);
        return got == null ? FuzzOutcome.CleanError : got == expected ? FuzzOutcome.AcceptedSame : FuzzOutcome.AcceptedDifferent;
    }

    /// <summary>What the game made of the data; null when it refused it with its own message.</summary>
    private ulong? Fingerprint(string path, byte[] bytes)
    {
        MemoryDataAssetSource source = data.With(path, bytes);
        var h = StateHasher.Create();

        var game = new HeadlessGame(source, new MemoryPreferenceStore());
        try
        {
            game.Run(900, g => g.InBattle);
            if (game.Failure != null)
            {
                LastRefusal = game.Failure;
                return null;
            }
            h.Add(game.InBattle ? 1 : 0);
            h.Add((long)game.PlayBattle(BATTLE_FRAMES));
            AddLoadedTexts(ref h);
        }
        finally
        {
            game.Close();
        }

        HeadlessBattle battle;
        try
        {
            BattleCatalogues.LoadAll(source);
            int level = LevelPlaying(path);
            if (AssetMapId(path) is int mapId)
            {
                WarMapManager.Instance.GetWarMapById(mapId);
            }
            battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = level, SeedIndex = 11, AllSidesByAI = true });
        }
        catch (DataFormatException e)
        {
            LastRefusal = e.Message;
            return null;
        }
        try
        {
            for (int t = 0; t < HEADLESS_TICKS && battle.RunTick(); t++)
            {
            }
            h.Add((long)battle.ComputeStateHash());
        }
        finally
        {
            battle.End();
        }
        return h.Value;
    }

    // The names, filtered words and texts the boot loaded, so a change to them is seen.
    private static void AddLoadedTexts(ref StateHasher h)
    {
        MFList<string> names = AINameManager.Instance.aiNamesList;
        for (int i = 0; i < names.Count; i++)
        {
            AddText(ref h, names[i]);
        }
        foreach (string word in new[] { "fool", "idiot", "hello", "altar", "damn", "abc" })
        {
            h.Add(SensitiveWordManager.Instance.Check(word) ? 1 : 0);
        }
        foreach (string language in Localization.Languages)
        {
            Localization.SetLanguage(language);
            foreach (string key in new[] { "New Player", "Battle", "Settings", "Victory", "Defeat", "Loading" })
            {
                AddText(ref h, Localization.Get(key));
            }
        }
    }

    private static void AddText(ref StateHasher h, string text)
    {
        foreach (char c in text)
        {
            h.Add((int)c);
        }
        h.Add(-1);
    }

    private static int? AssetMapId(string path) =>
        path.StartsWith(WarMapManager.WAR_MAP_DATA_PATH, StringComparison.Ordinal)
        && int.TryParse(path.AsSpan(WarMapManager.WAR_MAP_DATA_PATH.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)
            ? id
            : null;

    /// <summary>For a map, a level of story 1 whose campaign plays it; else level 1.</summary>
    private static int LevelPlaying(string path)
    {
        if (AssetMapId(path) is not int mapId
            || !StoryManager.Instance.storiesDataDict.TryGetValue(WarUtils.DEFAULT_STORY_ID, out StoryData? story))
        {
            return 1;
        }
        for (int level = 0; level < HeadlessBattle.LevelCount(story); level++)
        {
            if (CampaignManager.Instance.campaignDatasDict.TryGetValue(story.CampaignsRefsLevels[level], out CampaignData? c)
                && c.mapIdList.Contains(mapId))
            {
                return level;
            }
        }
        return 1;
    }
}
