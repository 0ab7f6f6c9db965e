/*
 * Checks AudioSource playback without a sound device. AudioBed puts a silent backend behind the
 * audio system, and each call to its Frame moves time on by the given seconds. The tests steer a
 * source and then read either its own IsPlaying and Time or the backend's voices, which show what
 * would be heard. Listener volume and pause are global, so each test works inside a bed that
 * undoes them when disposed.
 */
namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// At -20 dB under a master of 0 dB, the music group's gain is 0.1.
    /// </summary>
    private const string Mixer = """
        {
          "master": { "name": "Master", "groups": [ { "name": "BackgroundMusic", "volume": -20 } ] },
          "exposed": [ { "name": "BackgroundEffectVolume", "group": "Master/BackgroundMusic" } ]
        }
        """;

    [Fact]
    public void Plays_for_the_given_real_time_and_stops_a_clip_at_its_end()
    {
        using var bed = new AudioBed();
        var source = bed.Source(AudioBed.Clip("bgm", 1.0));

        source.Play();
        bed.Frame(0.5f);
        Assert.Equal((true, 0.5f), (source.IsPlaying, source.Time));

        // The total of 1.1 seconds passes the end of the one-second clip. Time goes back to 0
        // instead of staying at the end.
        bed.Frame(0.6f);
        Assert.Equal((false, 0f), (source.IsPlaying, source.Time));
    }

    [Fact]
    public void A_looping_clip_wraps_and_can_be_switched_to_loop_after_play()
    {
        using var bed = new AudioBed();
        var source = bed.Source(AudioBed.Clip("bgm", 1.0));

        source.Play();
        // Loop is set after Play on purpose: it has to reach the voice already running. In all
        // 1.25 seconds pass, which wraps to 0.25.
        source.Loop = true;
        bed.Frame(0.75f);
        bed.Frame(0.5f);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 1e-4f);
    }

    [Fact]
    public void A_one_shot_plays_over_the_clip_without_stopping_it()
    {
        using var bed = new AudioBed();
        var source = bed.Source(AudioBed.Clip("bgm", 2.0));
        source.Play();

        source.PlayOneShot(AudioBed.Clip("click", 0.1), 0.5f);
        // The source's own clip holds the first voice and the one-shot the second, so index 1
        // carries the 0.5 volume scale.
        Assert.Equal(2, bed.Backend.Voices.Count);
        Assert.Equal(0.5f, bed.Backend.Voices[1].Volume);

        // The 0.1 second click ends within this frame, while the clip of 2 seconds plays on.
        bed.Frame(0.3f);
        bed.Frame(0.1f);
        Assert.Equal((true, 0.4f), (source.IsPlaying, source.Time));
        Assert.Single(bed.Backend.Voices); // the finished one-shot was let go
    }

    [Fact]
    public void Stop_ends_the_one_shots_too()
    {
        using var bed = new AudioBed();
        // There is no clip here, so IsPlaying can be true only because of the one-shot.
        var source = bed.Source();
        source.PlayOneShot(AudioBed.Clip("click", 1.0));
        Assert.True(source.IsPlaying);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Empty(bed.Backend.Voices);
    }

    [Fact]
    public void Loudness_is_source_volume_times_group_gain_times_listener_volume()
    {
        using var bed = new AudioBed();
        var mixer = AudioMixer.FromJson("SoundMixer", Mixer);
        var source = bed.Source(AudioBed.Clip("bgm", 1.0));
        source.OutputAudioMixerGroup = mixer.FindMatchingGroups("BackgroundMusic")[0];
        source.Volume = 0.5f;
        AudioListener.Volume = 0.5f;
        source.Play();
        var voice = bed.Backend.Voices[0];
        // The product is 0.5 for the source, 0.1 for the group and 0.5 for the listener, which
        // makes 0.025.
        Assert.Equal(0.025f, voice.Volume, 1e-6f);

        mixer.SetFloat("BackgroundEffectVolume", 0f);
        // The test runs a frame before it reads the new mixer volume: the group's gain is now 1,
        // giving 0.25. Mute below is read without a frame, so its setter must act at once.
        bed.Frame(0.1f);
        Assert.Equal(0.25f, voice.Volume, 1e-6f);

        source.Mute = true;
        Assert.Equal(0f, voice.Volume);
    }

    [Fact]
    public void Listener_pause_holds_every_source_and_resumes_where_it_was()
    {
        using var bed = new AudioBed();
        var source = bed.Source(AudioBed.Clip("bgm", 1.0));
        source.Play();
        bed.Frame(0.2f);

        // The source still reports that it is playing while the listener holds it; only its time
        // stands still. Pausing the source itself, in the next test, makes IsPlaying false.
        AudioListener.Pause = true;
        bed.Frame(0.5f);
        Assert.Equal((true, 0.2f), (source.IsPlaying, source.Time));

        AudioListener.Pause = false;
        bed.Frame(0.3f);
        Assert.Equal(0.5f, source.Time, 1e-6f);
    }

    [Fact]
    public void Pause_holds_the_clip_until_unpaused_and_play_restarts_it()
    {
        using var bed = new AudioBed();
        var source = bed.Source(AudioBed.Clip("bgm", 1.0));
        // A time set before the first Play is kept as the starting point, so 0.1 seconds later it
        // stands at 0.6.
        source.Time = 0.5f;
        source.Play();
        bed.Frame(0.1f);

        source.Pause();
        bed.Frame(0.3f);
        Assert.Equal((false, 0.6f), (source.IsPlaying, source.Time));

        source.UnPause();
        bed.Frame(0.1f);
        Assert.Equal(0.7f, source.Time, 1e-6f);

        // Play on a source that is already running begins again at 0, and does not return to the
        // 0.5 set earlier.
        source.Play();
        Assert.Equal((true, 0f), (source.IsPlaying, source.Time));
    }

    [Fact]
    public void Enabling_plays_on_awake_and_disabling_stops()
    {
        using var bed = new AudioBed();
        var holder = new SceneObject("back");
        // The object is inactive while the source gets its clip, so there is something to play at
        // the moment SetActive enables it. No call to Play is made.
        holder.SetActive(false);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = AudioBed.Clip("bgm", 1.0);

        holder.SetActive(true);
        Assert.True(source.IsPlaying);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_a_disabled_source_warns_and_plays_nothing()
    {
        using var bed = new AudioBed();
        var warnings = new List<string>();
        void OnLogged(LogLevel level, string text)
        {
            if (level == LogLevel.Warning) warnings.Add(text);
        }
        var source = bed.Source(AudioBed.Clip("bgm", 1.0), "back");
        source.Enabled = false;

        // The log event is static and would keep this handler beyond the test, so the finally
        // block takes it off even if Play throws.
        EngineLog.MessageLogged += OnLogged;
        try
        {
            source.Play();
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
        }

        Assert.False(source.IsPlaying);
        Assert.Equal(["back: Can not play a disabled audio source"], warnings);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        using var bed = new AudioBed();
        var source = bed.Source(AudioBed.Clip("a", 1.0));
        source.Play();

        // Setting another clip stops playback and lets the old voice go; the new clip does not
        // start by itself.
        source.Clip = AudioBed.Clip("b", 1.0);

        Assert.False(source.IsPlaying);
        Assert.Empty(bed.Backend.Voices);
    }
}
