/*
 * Pins how GameConfig turns the device model, window shape and stored preferences into a top
 * inset, a consent flag, a frame rate, volumes and audio objects. ComputeTopSize is tested
 * directly on plain numbers, while the remaining tests work inside a LauncherBed and read the
 * outcome back from preferences or the engine. The bed has to exist before a preference is
 * written, because its constructor opens the store that the write goes to.
 */
using Engine;
using Facets;
using Kestrel.Launcher;
using Kestrel.Settings;

namespace Kestrel.Tests.Launcher;

public sealed class GameConfigTests
{
    /// <summary>
    /// A null result means there is no inset to apply. The 44 row for iPhone12,5 still gives 78, so
    /// the model beats the safe area. At 1080 wide, 16:9 is 1920 high: 1950 leaves 30, 2340 leaves
    /// 420 and is capped at 85, and 2000 leaves 80 but is pinned at 79. Windows wider than tall
    /// give null.
    /// </summary>
    [Theory]
    // Listed models decide first, whatever the screen.
    [InlineData("iPhone10,3", 1125, 2436, 0, 85)]
    [InlineData("iPhone10,6", 1125, 2436, 0, 85)]
    [InlineData("iPhone11,2", 1125, 2436, 0, 85)]
    [InlineData("iPhone11,4", 1242, 2688, 0, 78)]
    [InlineData("iPhone11,6", 1242, 2688, 0, 78)]
    [InlineData("iPhone11,8", 828, 1792, 0, 85)]
    [InlineData("iPhone12,1", 828, 1792, 0, 85)]
    [InlineData("iPhone12,3", 1125, 2436, 0, 85)]
    [InlineData("iPhone12,5", 1242, 2688, 44, 78)]
    [InlineData("iPhone12,5", 960, 540, 0, 78)]
    // Then the safe area's distance from the top, truncated.
    [InlineData("iPhone9,1", 750, 1334, 20.7f, 20)]
    [InlineData("PC", 960, 540, 32, 32)]
    // Then the aspect ratio beyond 16:9, scaled to 1080 wide and capped.
    [InlineData("PC", 1080, 1920, 0, null)]
    [InlineData("PC", 1080, 1950, 0, 30)]
    [InlineData("PC", 1080, 2000, 0, 79)]
    [InlineData("PC", 1080, 2340, 0, 85)]
    [InlineData("PC", 960, 540, 0, null)]
    [InlineData("PC", 1920, 1080, 0, null)]
    public void Top_inset_follows_model_then_safe_area_then_aspect(string model, int width, int height, float topInset, int? expected)
    {
        // The origin stays at zero and the inset comes off the height, so the gap lies at the top:
        // 1334 high with 20.7 gives an upper edge of 1313.3, and the expected inset is 20.
        var safeArea = new Rect(0, 0, width, height - topInset);

        Assert.Equal(expected, GameConfig.ComputeTopSize(model, width, height, safeArea));
    }

    [Fact]
    public void Top_inset_is_stored_from_the_window_and_the_model_setting()
    {
        // Each bed has its own preference folder, so the 79 stored here does not block the
        // computation in the next one. The blocks must close in turn because the beds share
        // process-wide state.
        using (var tall = new LauncherBed(1080, 2000))
        {
            tall.Frame();
            GameConfig.InitTopSize();
            Assert.Equal(79, GameConfig.TOP_SIZE);
        }
        // The window keeps the default 960 by 540, which gives no inset by itself, so 78 can come
        // only from the model in the build settings.
        using (var notched = new LauncherBed(build: new BuildSettings { DeviceModel = "iPhone11,4" }))
        {
            notched.Frame();
            GameConfig.InitTopSize();
            Assert.Equal(78, GameConfig.TOP_SIZE);
        }
        using var wide = new LauncherBed(960, 540);
        wide.Frame();
        GameConfig.InitTopSize();
        // When the computation gives null, nothing may be written; a stored number would count as
        // decided on later starts.
        Assert.False(Preferences.HasKey(GameConfig.TopSizeKey));
    }

    [Fact]
    public void Stored_top_inset_is_never_recomputed()
    {
        // An inset of 40 would be computed as 40 for this window, so the 12 surviving shows that
        // the stored value wins.
        using var bed = new LauncherBed(960, 540, topInset: 40);
        GameConfig.TOP_SIZE = 12;
        bed.Frame();

        GameConfig.InitTopSize();

        Assert.Equal(12, GameConfig.TOP_SIZE);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Privacy_consent_reads_true_only_for_a_stored_1(int? stored, bool expected)
    {
        using var bed = new LauncherBed();
        // A null row leaves the key unset, which covers a first start; 2 and -1 show that the test
        // is for exactly 1, not for any nonzero number.
        if (stored is { } value) Preferences.SetInt(GameConfig.PrivacyKey, value);

        Assert.Equal(expected, GameConfig.PRIVACE_AGREEMENT);
    }

    [Fact]
    public void Privacy_consent_is_stored_as_1_or_0()
    {
        using var bed = new LauncherBed();
        GameConfig.PRIVACE_AGREEMENT = true;
        Assert.Equal(1, Preferences.GetInt(GameConfig.PrivacyKey));
        GameConfig.PRIVACE_AGREEMENT = false;
        // The fallback of -1 tells a stored 0 from a missing key, which would otherwise both read
        // as 0.
        Assert.Equal(0, Preferences.GetInt(GameConfig.PrivacyKey, -1));
    }

    /// <summary>
    /// An unset preference counts as on and gives 60. Of the stored values, those above zero give
    /// 60, while zero and below give 30.
    /// </summary>
    [Theory]
    [InlineData(null, 60)]
    [InlineData(0, 30)]
    [InlineData(-3, 30)]
    [InlineData(1, 60)]
    [InlineData(5, 60)]
    public void High_frame_preference_selects_the_frame_rate(int? highFrame, int expected)
    {
        using var bed = new LauncherBed();
        if (highFrame is { } value) Preferences.SetInt(GameConfig.HighFrameKey, value);

        GameConfig.InitSetting();

        Assert.Equal(expected, Application.TargetFrameRate);
    }

    /// <summary>
    /// The rows follow 40 × (volume − 1) decibels: 0.5 gives -20 and 0 gives -40. An unset volume
    /// counts as 1, and a negative one drops to the silence level instead of following the line.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -20f)]
    [InlineData(0f, -40f)]
    [InlineData(-0.5f, Decibels.Silence)]
    public void Music_volume_sets_the_exposed_mixer_level(float? bgm, float decibels)
    {
        using var bed = new LauncherBed();
        if (bgm is { } value) Preferences.SetFloat(GameConfig.BgmKey, value);

        GameConfig.InitBgm();

        // The mixer is loaded again by its path, so the check relies on Resources returning the
        // same instance that InitBgm changed.
        var mixer = Resources.Load<AudioMixer>(GameConfig.MixerPath)!;
        Assert.True(mixer.GetFloat(GameConfig.MusicVolumeParameter, out var level));
        Assert.Equal(decibels, level, 3);
        Assert.Equal(-999f, GameConfig.MusicDecibels(-0.5f));
    }

    [Fact]
    public void Audio_objects_survive_scene_loads_and_route_music_to_its_group()
    {
        using var bed = new LauncherBed();

        GameConfig.InitBgm();

        var listener = SceneObject.Find(GameConfig.ListenerObjectName)!;
        var music = SceneObject.Find(GameConfig.MusicObjectName)!;
        Assert.NotNull(listener.GetComponent<AudioListener>());
        Assert.Equal("DontDestroyOnLoad", listener.Scene.Name);
        Assert.Equal("DontDestroyOnLoad", music.Scene.Name);
        Assert.Equal("Master/BackgroundMusic", music.GetComponent<AudioSource>()!.OutputAudioMixerGroup!.Path);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    public void Sound_effect_volume_sets_the_toolkit_volume(float? stored, float expected)
    {
        using var bed = new LauncherBed();
        // Starting from 0.7 makes the unset row meaningful: the expected 1 appears only if InitBgm
        // writes the default instead of leaving the volume alone. Negative values are raised to 0.
        Stage.inst.soundVolume = 0.7f;
        if (stored is { } value) Preferences.SetFloat(GameConfig.SoundEffectKey, value);

        GameConfig.InitBgm();

        Assert.Equal(expected, Stage.inst.soundVolume, 5);
    }

    [Fact]
    public void Volumes_stored_after_start_apply_without_a_second_pair_of_audio_objects()
    {
        using var bed = new LauncherBed();
        GameConfig.InitBgm();
        Preferences.SetFloat(GameConfig.BgmKey, 0.25f);
        Preferences.SetFloat(GameConfig.SoundEffectKey, 0f);

        GameConfig.ApplyVolumes();

        Assert.True(Resources.Load<AudioMixer>(GameConfig.MixerPath)!.GetFloat(GameConfig.MusicVolumeParameter, out var level));
        // 40 × (0.25 − 1) is -30, the same line that InitBgm follows.
        Assert.Equal(-30f, level, 3);
        Assert.Equal(0f, Stage.inst.soundVolume);
        // ApplyVolumes has to reuse the objects InitBgm made; a second source would be found here.
        Assert.Single(SceneObject.FindObjectsOfType<AudioSource>());
    }

    [Fact]
    public void Login_music_plays_the_built_in_tune_and_loops()
    {
        using var bed = new LauncherBed();
        GameConfig.InitBgm();

        GameConfig.PlayLoginBgm();
        bed.Frame();

        var source = SceneObject.Find(GameConfig.MusicObjectName)!.GetComponent<AudioSource>()!;
        Assert.Equal("BGM_land", source.Clip!.Name);
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
    }

    [Fact]
    public void Login_music_without_its_object_does_nothing()
    {
        // InitBgm is left out on purpose, so no music object exists; PlayLoginBgm must neither
        // throw nor create one.
        using var bed = new LauncherBed();

        GameConfig.PlayLoginBgm();

        Assert.Null(SceneObject.Find(GameConfig.MusicObjectName));
    }
}
