namespace Engine;

/// <summary>
/// A group of an <see cref="AudioMixer"/>: a named node of the mixer's tree with a volume in decibels. Sources
/// routed to it are scaled by its gain and that of every ancestor. Main thread only.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> children = [];

    internal AudioMixerGroup(AudioMixer mixer, AudioMixerGroup? parent, string name, float authoredVolume)
    {
        audioMixer = mixer;
        this.parent = parent;
        this.name = name;
        path = parent == null ? name : $"{parent.path}/{name}";
        AuthoredVolume = authoredVolume;
        parent?.children.Add(this);
    }

    public string name { get; }

    /// <summary>The names from the root group down to this one, joined by '/', e.g. "Master/BackgroundMusic".</summary>
    public string path { get; }

    public AudioMixer audioMixer { get; }

    /// <summary>The enclosing group, or null for the root.</summary>
    public AudioMixerGroup? parent { get; }

    public IReadOnlyList<AudioMixerGroup> groups => children;

    /// <summary>The volume in dB now in force: a value set through an exposed parameter, else the described one.</summary>
    public float volume => ExposedVolume ?? AuthoredVolume;

    /// <summary>The linear gain of this group and all its ancestors; 0 when any of them is silent.</summary>
    public float gain
    {
        get
        {
            var product = 1f;
            for (var group = this; group != null; group = group.parent) product *= Decibels.ToGain(group.volume);
            return product;
        }
    }

    internal float AuthoredVolume { get; }

    /// <summary>The value of the exposed parameter mapped to this group, while one is set.</summary>
    internal float? ExposedVolume { get; set; }

    public override string ToString() => $"{audioMixer.name}:{path}";
}
