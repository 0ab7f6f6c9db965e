/*
 * Checks that the engine's time scale is the product of the factors registered by type. Get and
 * Set work on stored factors, but a factor counts in the product only after AddExtraType has
 * registered its type.
 */
using Engine;
using Kestrel.Launcher;

namespace Kestrel.Tests.Launcher;

public sealed class TimeScaleTests
{
    [Fact]
    public void Engine_scale_is_the_product_of_registered_factors_and_reset_restores_1()
    {
        using var bed = new LauncherBed();

        TimeScale.AddExtraType(5, 0.5f);
        TimeScale.AddExtraType(6, 0.5f);
        Assert.Equal(0.25f, Time.TimeScale);

        // 0.5 for type 5 times 2 for type 6 gives 1.
        TimeScale.Set(6, 2f);
        Assert.Equal(1f, Time.TimeScale);

        TimeScale.Reset();
        Assert.Equal(1f, Time.TimeScale);
        // Reset also drops the stored factors, so type 5 reads 1 again and not 0.5.
        Assert.Equal(1f, TimeScale.Get(5));
    }

    [Fact]
    public void Factor_of_an_unregistered_type_is_stored_but_not_applied()
    {
        using var bed = new LauncherBed();

        TimeScale.Set(0, 0f);
        Assert.Equal(0f, TimeScale.exitTimeScale);
        Assert.Equal(1f, Time.TimeScale);

        // Registering with 1 stores it without a recomputation.
        Time.TimeScale = 0.7f;
        TimeScale.AddExtraType(0, 1f);
        Assert.Equal(1f, TimeScale.exitTimeScale);
        Assert.Equal(0.7f, Time.TimeScale);

        // Type 0 is registered by now, so setting its factor recomputes the product and overwrites
        // the 0.7.
        TimeScale.exitTimeScale = 0f;
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Never_stored_type_reads_1()
    {
        using var bed = new LauncherBed();

        Assert.Equal(1f, TimeScale.Get(42));
        TimeScale.UpdateTimeScale();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Unusable_factor_is_refused_and_changes_nothing(float factor)
    {
        using var bed = new LauncherBed();
        TimeScale.AddExtraType(3, 0.5f);

        Assert.Throws<ArgumentOutOfRangeException>(() => TimeScale.Set(3, factor));
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeScale.AddExtraType(4, factor));

        Assert.Equal(0.5f, TimeScale.Get(3));
        // The refused registration stored nothing, so type 4 still reads the default of 1.
        Assert.Equal(1f, TimeScale.Get(4));
        Assert.Equal(0.5f, Time.TimeScale);
    }
}
