/*
 * Checks that an exception thrown by the caller's bind callback is logged at exception level and
 * does not leave CallBack.
 */
using Engine;
using Kestrel.Services;
using Kestrel.Tests.Fixtures;

namespace Kestrel.Tests.Services;

public sealed class AccountBindTests
{
    [Fact]
    public void A_throwing_callback_is_logged_and_not_passed_on()
    {
        using var bed = new ServicesBed();
        using var log = new LogRecorder();
        AccountBind.Bind(AccountBind.Type.Google, _ => throw new InvalidOperationException("caller fault"));

        // An exception escaping here would fail the test before the log is checked.
        AccountBind.CallBack(new AccountBind.Response());

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("caller fault"));
    }
}
