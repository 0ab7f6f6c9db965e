namespace Engine;

/// <summary>Sends a byte array as it is. The array is not copied: the caller must not change it while the request runs.</summary>
public sealed class UploadHandlerRaw : UploadHandler
{
    private readonly byte[] _data;

    public UploadHandlerRaw(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
    }

    public override byte[] Data => _data;
}
