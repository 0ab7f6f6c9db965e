/*
 * Opens the privacy dialog on a bed with new, empty preferences and checks both ways out: agreeing
 * stores 1 under PrivacyKey, which stops a second OpenPrivacy from showing it, while declining
 * requests a quit and leaves the key absent.
 */
using Engine;
using Kestrel.Services;

namespace Kestrel.Tests.Services;

public sealed class RelaySDKPrivacyTests
{
    [Fact]
    public void Agreeing_stores_the_consent_and_the_dialog_is_not_shown_again()
    {
        using var bed = new ServicesBed();

        RelaySDKPrivacy.OpenPrivacy();
        bed.Click("agreeBtn");
        RelaySDKPrivacy.OpenPrivacy();

        Assert.Equal(1, Preferences.GetInt(RelaySDKPrivacy.PrivacyKey));
        Assert.Null(bed.Dialog);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void Declining_quits_and_stores_nothing()
    {
        using var bed = new ServicesBed();

        RelaySDKPrivacy.OpenPrivacy();
        bed.Click("declineBtn");

        Assert.True(Application.IsQuitRequested);
        Assert.False(Preferences.HasKey(RelaySDKPrivacy.PrivacyKey));
    }
}
