using Engine;

namespace Kestrel.Launcher;

/// <summary>
/// Factors that independent owners hold on the engine's time scale; the engine time scale is the product of the
/// factors of the registered types. Registration is permanent for the process. Main thread only.
/// </summary>
public static class TimeScale
{
    /// <summary>The type of the exit confirmation's factor.</summary>
    public const int ExitType = 0;

    private const float NeutralFactor = 1f;

    private static readonly List<int> list = [];
    private static readonly Dictionary<int, float> timeScaleDic = [];

    /// <summary>The exit confirmation's factor (type 0).</summary>
    public static float exitTimeScale
    {
        get => Get(ExitType);
        set => Set(ExitType, value);
    }

    /// <summary>The factor stored for <paramref name="type"/>, 1 when none is.</summary>
    public static float Get(int type) => timeScaleDic.GetValueOrDefault(type, NeutralFactor);

    /// <summary>Stores the factor and recomputes; a type that was never registered does not enter the product.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The factor is negative or not a number; nothing is stored.</exception>
    public static void Set(int type, float v)
    {
        RequireFactor(v);
        timeScaleDic[type] = v;
        UpdateTimeScale();
    }

    /// <summary>Registers <paramref name="type"/> (once), stores its factor, and recomputes unless the factor is 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The factor is negative or not a number; nothing changes.</exception>
    public static void AddExtraType(int type, float v)
    {
        RequireFactor(v);
        if (!list.Contains(type)) list.Add(type);
        timeScaleDic[type] = v;
        if (v != NeutralFactor) UpdateTimeScale();
    }

    /// <summary>Sets the factor of every registered type to 1 and recomputes.</summary>
    public static void Reset()
    {
        foreach (var type in list) timeScaleDic[type] = NeutralFactor;
        UpdateTimeScale();
    }

    /// <summary>Sets the engine time scale to the product of the registered types' factors (1 when none is registered).</summary>
    public static void UpdateTimeScale()
    {
        var product = NeutralFactor;
        foreach (var type in list) product *= Get(type);
        Time.TimeScale = product;
    }

    /// <summary>Forgets every type and factor, for tests; the engine time scale is left as it is.</summary>
    internal static void Clear()
    {
        list.Clear();
        timeScaleDic.Clear();
    }

    // The engine refuses such a scale; refusing it here keeps the stored factors and the engine in step.
    private static void RequireFactor(float v)
    {
        if (v < 0 || float.IsNaN(v))
            throw new ArgumentOutOfRangeException(nameof(v), v, "A time-scale factor must be zero or positive.");
    }
}
