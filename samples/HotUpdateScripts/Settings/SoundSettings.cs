using System;
using Engine;
using Kestrel.Launcher;

namespace HotUpdateScripts.Settings;

/// <summary>
/// The player's music volume and whether UI sounds play, kept in the preferences the launcher reads at start ("Bgm"
/// and "SoundEffect") and applied through it at once, so a change is heard now and kept for the next start.
/// </summary>
public static class SoundSettings
{
    private const string MusicKey = "Bgm";
    private const string SoundKey = "SoundEffect";
    private const float Full = 1;
    private const float Silent = 0;

    /// <summary>The music volume, 0..1; an absent, unreadable or out-of-range stored value reads as the nearest in range
    /// (absent as full, as at start).</summary>
    public static float MusicVolume
    {
        get => InRange(Preferences.GetFloat(MusicKey, Full));
        set
        {
            Preferences.SetFloat(MusicKey, InRange(value));
            GameConfig.ApplyVolumes();
        }
    }

    /// <summary>Whether UI sounds (button clicks) play; absent reads as on, as at start.</summary>
    public static bool SoundOn
    {
        get => Preferences.GetFloat(SoundKey, Full) > Silent;
        set
        {
            Preferences.SetFloat(SoundKey, value ? Full : Silent);
            GameConfig.ApplyVolumes();
        }
    }

    private static float InRange(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, Silent, Full) : Full;
}
