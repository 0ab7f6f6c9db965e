namespace Engine;

/// <summary>
/// Decodes a PNG body into a <see cref="Texture2D"/> on the main thread when the body is complete; the texture belongs
/// to the caller. A body that is not a PNG makes the request a data processing error; an error status decodes nothing.
/// </summary>
public sealed class DownloadHandlerTexture : DownloadHandlerBuffer
{
    /// <summary>The decoded texture, or null until the request has succeeded.</summary>
    public Texture2D? Texture { get; private set; }

    internal override void Finish(bool accepted)
    {
        base.Finish(accepted);
        if (!accepted) return;
        try
        {
            Texture = ImageConversion.LoadPng(GetData(), SourceName);
        }
        catch (InvalidDataException exception)
        {
            RecordError(exception.Message);
        }
    }
}
