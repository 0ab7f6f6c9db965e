/*
 * Pins RetryBackoff.After: from an Initial of 1 s the wait doubles per failure, so six failures
 * give 32 s, seven would give 64 s but are held to the 60 s Maximum, and a thousand must not
 * overflow.
 */
using Sdk.Delivery;

namespace Sdk.Tests.Delivery;

public class RetryBackoffTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(6, 32)]
    [InlineData(7, 60)]
    [InlineData(1000, 60)]
    public void Doubles_the_wait_after_each_failure_up_to_the_maximum(int failures, int expectedSeconds)
    {
        var backoff = new RetryBackoff { Initial = TimeSpan.FromSeconds(1), Maximum = TimeSpan.FromSeconds(60) };

        Assert.Equal(TimeSpan.FromSeconds(expectedSeconds), backoff.After(failures));
    }

    [Fact]
    public void Refuses_a_count_below_one() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RetryBackoff().After(0));
}
