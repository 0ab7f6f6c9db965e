namespace Engine;

/// <summary>
/// Decodes a WAV or OGG body into an <see cref="AudioClip"/> when the body is complete. A body that does not decode
/// makes the request a data processing error; an error status decodes nothing.
/// </summary>
public sealed class DownloadHandlerAudioClip(AudioType audioType) : DownloadHandlerBuffer
{
    public AudioType AudioType { get; } = audioType;

    /// <summary>The decoded clip, or null until the request has succeeded.</summary>
    public AudioClip? AudioClip { get; private set; }

    internal override void Finish(bool accepted)
    {
        base.Finish(accepted);
        if (!accepted) return;
        try
        {
            AudioClip = AudioType switch
            {
                AudioType.Wav => AudioClip.FromBytes(SourceName, GetData(), "wav"),
                AudioType.OggVorbis => AudioClip.FromBytes(SourceName, GetData(), "ogg"),
                _ => AudioClip.FromBytes(SourceName, GetData()),
            };
        }
        catch (Exception exception) when (exception is InvalidDataException or NotSupportedException)
        {
            RecordError(exception.Message);
        }
    }
}
