/*
 * Checks the tree of volume groups that a JSON text describes: the gain each group works out, the
 * exposed parameters that change a volume by name, the search by path, and the errors for bad
 * text. The tests parse a fresh mixer each time, so a volume set in one cannot leak into another.
 * Volumes are in decibels, and gains are plain factors equal to 10 to the power of decibels / 20.
 */
namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Groups without a "volume", such as Layers, stand at 0 dB and so pass on their parent's gain
    /// unchanged. 'Music' and 'BackgroundMusic' both exist so that the search can be caught
    /// matching part of a name.
    /// </summary>
    private const string SoundMixer = """
        {
          "master": { "name": "Master", "volume": -6, "groups": [
            { "name": "BackgroundMusic", "volume": -14, "groups": [ { "name": "Layers" } ] },
            { "name": "Effects", "groups": [ { "name": "Music" } ] }
          ] },
          "exposed": [ { "name": "BackgroundEffectVolume", "group": "Master/BackgroundMusic" } ]
        }
        """;

    [Fact]
    public void Group_gain_is_the_product_of_its_own_and_its_ancestors_decibels()
    {
        // The byte order mark in front must be accepted, as text files may begin with one.
        var mixer = AudioMixer.FromJson("SoundMixer", "\uFEFF" + SoundMixer);
        var music = mixer.FindMatchingGroups("BackgroundMusic")[0];

        Assert.Equal(-14f, music.Volume);
        Assert.Equal(0.1f, music.Gain, 1e-5f); // -6 dB + -14 dB = -20 dB
        Assert.Equal(0.1f, music.Groups[0].Gain, 1e-5f);
        Assert.Equal(MathF.Pow(10f, -6f / 20f), mixer.Master.Gain, 1e-6f);
    }

    /// <summary>
    /// The master's -6 dB is added to each value: -20 becomes -26 dB, a factor of 0.050119. Stored
    /// values are held to the range -80 to 20. At -80 the gain is exactly 0, whereas -79.9 still
    /// gives the ordinary tiny factor, so silence hangs on the group's own volume and not on the
    /// sum.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.50119f)]
    [InlineData(-20f, -20f, 0.050119f)]
    [InlineData(-999f, -80f, 0f)]
    [InlineData(-79.9f, -79.9f, 5.0699e-5f)]
    [InlineData(35f, 20f, 5.0119f)]
    public void Exposed_parameter_sets_its_groups_volume_in_decibels(float set, float stored, float gain)
    {
        var mixer = AudioMixer.FromJson("SoundMixer", SoundMixer);
        var music = mixer.FindMatchingGroups("Master/BackgroundMusic")[0];

        Assert.True(mixer.SetFloat("BackgroundEffectVolume", set));

        Assert.True(mixer.GetFloat("BackgroundEffectVolume", out var value));
        Assert.Equal(stored, value);
        Assert.Equal(stored, music.Volume);
        // The tolerance scales with the expected gain, because a fixed one would let the 5.0699e-5
        // row pass on a gain of 0. For an expected 0 it is 0, which demands true silence.
        Assert.Equal(gain, music.Gain, gain * 1e-3f);
    }

    [Fact]
    public void Clearing_a_parameter_restores_the_described_volume_and_unknown_names_report_false()
    {
        var mixer = AudioMixer.FromJson("SoundMixer", SoundMixer);
        mixer.SetFloat("BackgroundEffectVolume", -40f);

        // Clearing goes back to the -14 written in the JSON, not to 0 dB.
        Assert.True(mixer.ClearFloat("BackgroundEffectVolume"));
        Assert.Equal(-14f, mixer.FindMatchingGroups("BackgroundMusic")[0].Volume);
        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.False(mixer.ClearFloat("Nope"));
    }

    /// <summary>
    /// The search text must cover whole names in the path. "Music" finds only the group under
    /// Effects, and "Background" finds nothing. "BackgroundMusic" also brings Layers, whose path
    /// contains it. Parents come before their children, and empty text matches no group.
    /// </summary>
    [Theory]
    [InlineData("BackgroundMusic", "Master/BackgroundMusic,Master/BackgroundMusic/Layers")]
    [InlineData("Master/BackgroundMusic", "Master/BackgroundMusic,Master/BackgroundMusic/Layers")]
    [InlineData("Music", "Master/Effects/Music")]
    [InlineData("Master", "Master,Master/BackgroundMusic,Master/BackgroundMusic/Layers,Master/Effects,Master/Effects/Music")]
    [InlineData("Background", "")]
    [InlineData("", "")]
    public void Finds_groups_whose_path_contains_the_sub_path_as_whole_names(string subPath, string expected)
    {
        var mixer = AudioMixer.FromJson("SoundMixer", SoundMixer);

        Assert.Equal(expected, string.Join(",", mixer.FindMatchingGroups(subPath).Select(g => g.Path)));
    }

    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{}", "field 'master' is missing")]
    [InlineData("""{"master":{"name":"M","volume":"loud"}}""", "'master.volume' value \"loud\" must be a number")]
    [InlineData("""{"master":{"name":"M","volume":21}}""", "'master.volume' value 21 must be a number")]
    [InlineData("""{"master":{"name":"M","groups":[{"name":"a/b"}]}}""", "'master.groups[0].name' value \"a/b\"")]
    [InlineData("""{"master":{"name":"M","groups":[{"name":"A"},{"name":"A"}]}}""", "'master.groups[1].name' value \"A\" is already used in group 'M'")]
    [InlineData("""{"master":{"name":"M\ud800"}}""", "master.name: the text is not valid Unicode")]
    [InlineData("""{"master":{"name":"M"},"exposed":[{"name":"\udc00","group":"M"}]}""", "exposed[0].name: the text is not valid Unicode")]
    [InlineData("""{"master":{"name":"M"},"exposed":[{"name":"P","group":"M/X"}]}""", "'exposed[0].group' value \"M/X\" is not the path")]
    [InlineData("""{"master":{"name":"M"},"exposed":[{"name":"P","group":"M"},{"name":"P","group":"M"}]}""", "'exposed[1].name' value \"P\" is exposed twice")]
    public void Bad_descriptions_name_the_mixer_field_and_value(string json, string fault)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioMixer.FromJson("Audio/SoundMixer", json));

        Assert.StartsWith("Audio mixer 'Audio/SoundMixer': ", error.Message);
        Assert.Contains(fault, error.Message);
    }
}
