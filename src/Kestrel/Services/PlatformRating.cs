namespace Kestrel.Services;

/// <summary>The store rating prompt, which this platform does not have.</summary>
public static class PlatformRating
{
    /// <summary>Does nothing here; game code may call it on every platform.</summary>
    public static void PopRating()
    {
    }
}
