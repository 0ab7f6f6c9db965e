using System.IO.Hashing;

namespace Engine;

/// <summary>
/// Opens a downloaded body as an <see cref="AssetBundle"/> on the main thread when the body is complete. A CRC of 0 or
/// 4294967295 (all bits set) checks nothing; any other value must equal the CRC-32 of the body. A body that fails the
/// check or is no bundle makes the request a data processing error.
/// </summary>
public sealed class DownloadHandlerAssetBundle(uint crc) : DownloadHandlerBuffer
{
    private const uint AnyCrc = uint.MaxValue;

    /// <summary>The opened bundle, or null until the request has succeeded.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    internal override void Finish(bool accepted)
    {
        base.Finish(accepted);
        if (!accepted) return;
        var body = GetData();
        if (crc is not (0 or AnyCrc) && Crc32.HashToUInt32(body) != crc)
        {
            RecordError($"Bundle {SourceName} failed its CRC check.");
            return;
        }
        AssetBundle = AssetBundle.LoadFromMemory(body, SourceName);
        if (AssetBundle is null) RecordError($"Bundle {SourceName} could not be opened.");
    }
}
