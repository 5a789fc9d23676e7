namespace FourAltars.Platform.Audio;

/// <summary>
/// A clip of a device with no output: it holds no samples. Its length is what the sound lasts, told up front
/// for music (whose schedule needs it) or worked out the first time it is asked.
/// </summary>
public sealed class SilentAudioClip(string name, Func<float> length) : IAudioClip
{
    private readonly Lazy<float> length = new(length);

    public string Name { get; } = name;

    public float Length => length.Value;
}
