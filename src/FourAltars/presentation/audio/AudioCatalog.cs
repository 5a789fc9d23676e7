using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>Every sound of the game by name, with the code that synthesises it.</summary>
public static class AudioCatalog
{
    /// <summary>A sound: a music track (<paramref name="Song"/>, streamed in the game) or an effect (<paramref name="Effect"/>, kept whole).</summary>
    public readonly record struct Entry(string Name, Func<SongTrack>? Song, Func<PcmBuffer>? Effect)
    {
        public bool IsMusic => Song != null;

        /// <summary>The whole sound as one clip.</summary>
        public PcmBuffer Render() => Song != null ? Song().Render() : Effect!();
    }

    /// <summary>In a fixed order: tracks first, then battle sounds, then window sounds.</summary>
    public static readonly IReadOnlyList<Entry> All = new Entry[]
    {
        new(AudioClipNames.MUSIC_MENU, MenuTheme.Track, null),
        new(AudioClipNames.MUSIC_BATTLE, BattleTheme.Track, null),
        new(AudioClipNames.FIRE_ARROW, null, WeaponSounds.Arrow),
        new(AudioClipNames.FIRE_CROSSBOW, null, WeaponSounds.Crossbow),
        new(AudioClipNames.FIRE_FIREBALL, null, WeaponSounds.FireBall),
        new(AudioClipNames.FIRE_MAGIC, null, WeaponSounds.MagicRay),
        new(AudioClipNames.FIRE_ROCK, null, WeaponSounds.Rock),
        new(AudioClipNames.FIRE_SWORD, null, WeaponSounds.SwordSlash),
        new(AudioClipNames.HIT, null, ImpactSounds.Hit),
        new(AudioClipNames.BLAST, null, ImpactSounds.Blast),
        new(AudioClipNames.FIELD, null, ImpactSounds.Field),
        new(AudioClipNames.CAPTURE, null, CueSounds.Capture),
        new(AudioClipNames.LOSS, null, CueSounds.Loss),
        new(AudioClipNames.REBUILD, null, CueSounds.Rebuild),
        new(AudioClipNames.VICTORY, null, CueSounds.Victory),
        new(AudioClipNames.DEFEAT, null, CueSounds.Defeat),
        new(AudioClipNames.UI_CLICK, null, InterfaceSounds.Click),
        new(AudioClipNames.UI_OPEN, null, InterfaceSounds.Open),
        new(AudioClipNames.UI_CLOSE, null, InterfaceSounds.Close),
        new(AudioClipNames.UI_ERROR, null, InterfaceSounds.Error),
    };

    /// <summary>The entry of a name, or null when there is no such sound.</summary>
    public static Entry? Find(string name)
    {
        foreach (var e in All)
        {
            if (e.Name == name)
            {
                return e;
            }
        }
        return null;
    }
}
