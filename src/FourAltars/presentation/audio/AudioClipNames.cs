/*
 * Holds the string keys that tie AudioCatalog's entries to the lookups in AudioClipLibrary, which
 * match them exactly, case included.
 */
namespace FourAltars.Presentation.Audio;

/// <summary>The stable names of every clip and track; each is also the file name the render writes.</summary>
public static class AudioClipNames
{
    /// <summary>
    /// Values must stay unique across all groups: AudioCatalog.Find returns the first match, and
    /// AudioFileWriter would overwrite the earlier file of the same name.
    /// </summary>
    public const string MUSIC_MENU = "menu";
    public const string MUSIC_BATTLE = "battle";

    public const string FIRE_ARROW = "fire_arrow";
    public const string FIRE_CROSSBOW = "fire_crossbow";
    public const string FIRE_FIREBALL = "fire_fireball";
    public const string FIRE_MAGIC = "fire_magic";
    public const string FIRE_ROCK = "fire_rock";
    public const string FIRE_SWORD = "fire_sword";
    public const string HIT = "hit";
    public const string BLAST = "blast";
    public const string FIELD = "field";
    public const string CAPTURE = "capture";
    public const string LOSS = "loss";
    public const string REBUILD = "rebuild";
    public const string VICTORY = "victory";
    public const string DEFEAT = "defeat";

    /// <summary>
    /// These values carry no "ui" prefix, so UI_CLICK is looked up as "click" and rendered to
    /// click.wav.
    /// </summary>
    public const string UI_CLICK = "click";
    public const string UI_OPEN = "open";
    public const string UI_CLOSE = "close";
    public const string UI_ERROR = "error";
}
