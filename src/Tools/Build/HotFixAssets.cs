using HotFixCompilation;

namespace Tools.Build;

/// <summary>The hot-fix step's output: the compiled image, its encryption ("HotUpdateScripts.bytes") and the Base64
/// signature of the plain image ("HotUpdateScripts.sig").</summary>
public sealed record HotFixAssets(HotFixImage Image, byte[] Encrypted, string Signature);
