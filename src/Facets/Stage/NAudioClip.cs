using Engine;

namespace Facets;

/// <summary>An engine audio clip as the toolkit plays it (button sounds).</summary>
public sealed class NAudioClip(AudioClip nativeClip)
{
    public AudioClip nativeClip { get; } = nativeClip ?? throw new ArgumentNullException(nameof(nativeClip));
}
