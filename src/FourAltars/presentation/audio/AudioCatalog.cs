using FourAltars.Platform.Audio;

namespace FourAltars.Presentation.Audio;

/// <summary>Every sound of the game by name, with the code that synthesises it.</summary>
public static class AudioCatalog
{
    public readonly record struct Entry(string Name, bool IsMusic, Func<PcmBuffer> Render);

    /// <summary>In a fixed order: tracks first, then battle sounds, then window sounds.</summary>
    public static readonly IReadOnlyList<Entry> All = new Entry[]
    {
        new(AudioClipNames.MUSIC_MENU, true, MenuTheme.Render),
        new(AudioClipNames.MUSIC_BATTLE, true, BattleTheme.Render),
        new(AudioClipNames.FIRE_ARROW, false, WeaponSounds.Arrow),
        new(AudioClipNames.FIRE_CROSSBOW, false, WeaponSounds.Crossbow),
        new(AudioClipNames.FIRE_FIREBALL, false, WeaponSounds.FireBall),
        new(AudioClipNames.FIRE_MAGIC, false, WeaponSounds.MagicRay),
        new(AudioClipNames.FIRE_ROCK, false, WeaponSounds.Rock),
        new(AudioClipNames.FIRE_SWORD, false, WeaponSounds.SwordSlash),
        new(AudioClipNames.HIT, false, ImpactSounds.Hit),
        new(AudioClipNames.BLAST, false, ImpactSounds.Blast),
        new(AudioClipNames.FIELD, false, ImpactSounds.Field),
        new(AudioClipNames.CAPTURE, false, CueSounds.Capture),
        new(AudioClipNames.LOSS, false, CueSounds.Loss),
        new(AudioClipNames.REBUILD, false, CueSounds.Rebuild),
        new(AudioClipNames.VICTORY, false, CueSounds.Victory),
        new(AudioClipNames.DEFEAT, false, CueSounds.Defeat),
        new(AudioClipNames.UI_CLICK, false, InterfaceSounds.Click),
        new(AudioClipNames.UI_OPEN, false, InterfaceSounds.Open),
        new(AudioClipNames.UI_CLOSE, false, InterfaceSounds.Close),
        new(AudioClipNames.UI_ERROR, false, InterfaceSounds.Error),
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
