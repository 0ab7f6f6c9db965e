/*
 * Checks that the audio system falls back to the silent backend when no device is available or
 * sound is turned off, and logs this a single time at the fitting level. The test replaces static
 * settings, so it restores them in a finally block before it judges the log.
 */
namespace Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    [Theory]
    [InlineData(true, LogLevel.Warning, "no audio device could be opened")]
    [InlineData(false, LogLevel.Information, "disabled by the settings")]
    public void Without_a_device_sound_goes_to_the_silent_backend_and_says_so_once(bool deviceEnabled, LogLevel level, string message)
    {
        var logged = new List<(LogLevel, string)>();
        void OnLogged(LogLevel l, string text) => logged.Add((l, text));
        var opener = AudioSystem.DeviceOpener;
        // Any backend in use is dropped first. The next one is chosen when Backend is read below,
        // after the settings and the log handler are in place.
        AudioSystem.Reset();
        AudioSystem.DeviceOpener = () => null;
        AudioSystem.DeviceEnabled = deviceEnabled;
        EngineLog.MessageLogged += OnLogged;
        try
        {
            Assert.IsType<SilentAudioBackend>(AudioSystem.Backend);
            AudioSystem.Update(0.1f);
            // Reading Backend again after an update must give the same object and add no second
            // log entry.
            Assert.Same(AudioSystem.Backend, AudioSystem.Backend);
        }
        finally
        {
            EngineLog.MessageLogged -= OnLogged;
            AudioSystem.DeviceOpener = opener;
            AudioSystem.DeviceEnabled = true;
            AudioSystem.Reset();
        }

        var entry = Assert.Single(logged);
        Assert.Equal(level, entry.Item1);
        Assert.Contains(message, entry.Item2);
    }
}
