namespace FourAltars.Platform.Audio;

/// <summary>The platform's audio output: clips made from PCM, sources to play them on.</summary>
public interface IAudioDevice
{
    /// <summary>False when no output could be opened; everything still works, silently.</summary>
    bool IsReady { get; }

    /// <summary>Loads PCM as a playable clip.</summary>
    IAudioClip CreateClip(string name, PcmBuffer pcm);

    /// <summary>A clip played from a stream made as it plays (music); the clip owns the stream.</summary>
    IAudioClip CreateStream(string name, IPcmStream stream);

    IAudioSource CreateSource(string name);

    /// <summary>Once per frame: feeds music streams and notices streams that ended.</summary>
    void Update();

    /// <summary>Releases every clip and source and closes the output.</summary>
    void Close();
}
