using Engine;

namespace Kestrel.Update;

/// <summary>The body sink of a download's request: hands each block and the end of the body to the <see cref="Download"/>.</summary>
internal sealed class DownloadSink(Download download) : DownloadHandlerScript
{
    protected override bool ReceiveData(byte[] data, int length) => download.ReceiveData(data, length);

    protected override IBodyWriter? GetBackgroundWriter() => download.backgroundWriter;

    protected override void CompleteContent() => download.CompleteContent();

    protected override void ReceiveContentLength(ulong contentLength) => download.ReceiveContentLength(contentLength);

    protected override byte[]? GetData() => download.GetData();
}
