/*
 * Gathers the loaded content in one mutable object: the constructor keeps only the folder, so
 * tables start null and lists empty until they are filled. Checks and the asset builder then
 * receive the whole set. Lookups scan a list from the front and return the first match or null, so
 * with a duplicate id the later record is never found by id.
 */
using FourAltars.Data;

namespace FourAltars.DataTool;

/// <summary>
/// Everything content/ holds, converted with the game's keyed-row constructors and map baker,
/// each record with the place it was authored. Built by <see cref="ContentLoader"/>.
/// </summary>
public sealed class ContentSet
{
    public string ContentFolder { get; }

    public ContentSet(string contentFolder)
    {
        ContentFolder = contentFolder;
    }

    /// <summary>
    /// Tables stay null until assigned, and SourceTable.Load returns null for a file it cannot find
    /// or parse. Readers need a fallback, as CountsCheck has for AINamesTable.
    /// </summary>
    public SourceTable? TroopsTable;
    public SourceTable? BulletsTable;
    public SourceTable? RolesTable;
    public SourceTable? StoriesTable;
    public SourceTable? CampaignsTable;
    public SourceTable? RandomSeedsTable;
    public SourceTable? AINamesTable;

    public readonly List<Sourced<TroopData>> Troops = new();
    public readonly List<Sourced<BulletData>> Bullets = new();
    public readonly List<FormationSource> Formations = new();
    public readonly List<Sourced<StoryData.RoleData>> Roles = new();
    public readonly List<Sourced<StoryData>> Stories = new();
    public readonly List<Sourced<CampaignData>> Campaigns = new();
    public readonly List<MapContent> Maps = new();
    public readonly List<string> AINames = new();
    public readonly List<string> FilteredWords = new();
    /// <summary>
    /// Not readonly, unlike the lists: the array has a fixed length, so new values come in by
    /// replacing it whole.
    /// </summary>
    public int[] RandomSeeds = Array.Empty<int>();

    public Sourced<TroopData>? FindTroop(TroopType t) => Troops.Find(x => x.Value.MType == t);

    public Sourced<BulletData>? FindBullet(BulletType t) => Bullets.Find(x => x.Value.MType == t);

    public FormationSource? FindFormation(FormationType t) => Formations.Find(x => x.Type == t);

    public Sourced<StoryData.RoleData>? FindRole(int id) => Roles.Find(x => x.Value.Id == id);

    public Sourced<StoryData>? FindStory(int id) => Stories.Find(x => x.Value.Id == id);

    public Sourced<CampaignData>? FindCampaign(int id) => Campaigns.Find(x => x.Value.Id == id);

    /// <summary>
    /// Matches the id in the parsed source, not one taken from the baked map.
    /// </summary>
    public MapContent? FindMap(int id) => Maps.Find(x => x.Source.Id == id);

    /// <summary>The stories whose levels play the campaign, in table order.</summary>
    public IEnumerable<Sourced<StoryData>> StoriesPlaying(int campaignId) =>
        Stories.Where(s => Array.IndexOf(s.Value.CampaignsRefsLevels, campaignId) >= 0);
}
