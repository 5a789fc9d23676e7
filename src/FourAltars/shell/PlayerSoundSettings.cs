using FourAltars.Presentation.Audio;

namespace FourAltars.Shell;

/// <summary>The sound settings of the player's saved state: the mute switches and the volume sliders.</summary>
public sealed class PlayerSoundSettings : ISoundSettings
{
    public bool SoundMuted => UserInfos.Instance.IsSoundMuted;

    public bool MusicMuted => UserInfos.Instance.IsBGMMuted;

    public float SoundLevel => DesktopPrefs.Instance.SoundLevel;

    public float MusicLevel => DesktopPrefs.Instance.MusicLevel;
}
