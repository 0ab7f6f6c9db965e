namespace Engine;

/// <summary>The encoding of a downloaded audio clip.</summary>
public enum AudioType
{
    /// <summary>Recognised from the file header.</summary>
    Unknown,
    Wav,
    OggVorbis,
}
