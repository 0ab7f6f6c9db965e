namespace Engine;

/// <summary>
/// A group of an <see cref="AudioMixer"/>: a named node of the mixer's tree with a volume in decibels. Sources
/// routed to it are scaled by its gain and that of every ancestor. Main thread only.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> _children = [];

    internal AudioMixerGroup(AudioMixer mixer, AudioMixerGroup? parent, string name, float authoredVolume)
    {
        AudioMixer = mixer;
        Parent = parent;
        Name = name;
        Path = parent == null ? name : $"{parent.Path}/{name}";
        AuthoredVolume = authoredVolume;
        parent?._children.Add(this);
    }

    /// <summary>The group's own name, unique among its siblings.</summary>
    public string Name { get; }

    /// <summary>The names from the root group down to this one, joined by '/', e.g. "Master/BackgroundMusic".</summary>
    public string Path { get; }

    /// <summary>The mixer the group belongs to.</summary>
    public AudioMixer AudioMixer { get; }

    /// <summary>The enclosing group, or null for the root.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The child groups, in description order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _children;

    /// <summary>The volume in dB now in force: a value set through an exposed parameter, else the described one.</summary>
    public float Volume => ExposedVolume ?? AuthoredVolume;

    /// <summary>The linear gain of this group and all its ancestors; 0 when any of them is silent.</summary>
    public float Gain
    {
        get
        {
            var product = 1f;
            for (var group = this; group != null; group = group.Parent) product *= Decibels.ToGain(group.Volume);
            return product;
        }
    }

    internal float AuthoredVolume { get; }

    /// <summary>The value of the exposed parameter mapped to this group, while one is set.</summary>
    internal float? ExposedVolume { get; set; }

    public override string ToString() => $"{AudioMixer.Name}:{Path}";
}
