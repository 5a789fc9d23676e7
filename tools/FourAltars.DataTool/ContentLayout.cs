namespace FourAltars.DataTool;

/// <summary>Where each authored table lives inside content/.</summary>
public static class ContentLayout
{
    public const string TROOPS = "troops.csv";
    public const string BULLETS = "bullets.csv";
    public const string ROLES = "roles.csv";
    public const string STORIES = "stories.csv";
    public const string CAMPAIGNS = "campaigns.csv";
    public const string AI_NAMES = "ai_names.csv";
    public const string FILTERED_WORDS = "filtered_words.csv";
    public const string RANDOM_SEEDS = "random_seeds.csv";

    /// <summary>One grid table per layout, named after its formation type: formations/SQUARE_FORMATION_DEFAULT_1.txt.</summary>
    public const string FORMATIONS_FOLDER = "formations";

    /// <summary>One source per map, named after its id: maps/map3.txt.</summary>
    public const string MAPS_FOLDER = "maps";
    public const string MAP_FILE_PREFIX = "map";
    public const string SOURCE_EXTENSION = ".txt";
}
