/*
 * Checks how SocialLogin turns the bridge's login events into responses, along with the stored
 * test account and AccountBind. Login makes the handler for the requested kind and puts it in
 * place of the current one, so one callback at a time can be answered. The answer starts from
 * onLoginSuccess or onLoginFailed, either after a click in the SDK's dialog or raised by hand with
 * OnAction.
 */
using Engine;
using Kestrel.Services;

namespace Kestrel.Tests.Services;

public sealed class SocialLoginTests
{
    [Theory]
    [InlineData(SocialLoginSetting.Type.Default, false)]
    [InlineData(SocialLoginSetting.Type.Google, false)]
    [InlineData(SocialLoginSetting.Type.Facebook, false)]
    [InlineData(SocialLoginSetting.Type.RelaySDK, true)]
    public void Factory_makes_only_the_channel_handler(SocialLoginSetting.Type type, bool made)
    {
        Assert.Equal(made, SocialLoginSetting.GetSocialLogin(type) is SocialLoginRelay);
        // The type check above would also pass for a handler of another class; this one requires
        // null for the unsupported kinds.
        Assert.Equal(made, SocialLoginSetting.GetSocialLogin(type) is not null);
    }

    [Fact]
    public void Channel_login_answers_with_account_name_token_and_channel()
    {
        using var bed = new ServicesBed();
        bed.Initialise();
        var responses = new List<SocialLogin.Response>();

        SocialLogin.Login(SocialLoginSetting.Type.RelaySDK, responses.Add);
        bed.Click("loginBtn");

        var r = Assert.Single(responses);
        Assert.True(string.IsNullOrEmpty(r.error));
        Assert.Equal(SocialLoginSetting.Type.RelaySDK, r.type);
        Assert.StartsWith("R", r.account);
        Assert.Equal(Sdk.Relay.RelaySdk.PresetAccountName, r.name);
        Assert.NotEmpty(r.token!);
        Assert.Equal("relay_12", r.channel);
        // The response's msg keeps the raw payload, token included, so it does not belong in a
        // log.
        Assert.Contains(r.token!, r.msg);
    }

    [Fact]
    public void Second_login_of_the_same_kind_takes_over_the_answer()
    {
        using var bed = new ServicesBed();
        bed.Initialise();
        var first = new List<SocialLogin.Response>();
        var second = new List<SocialLogin.Response>();

        SocialLogin.Login(SocialLoginSetting.Type.RelaySDK, first.Add);
        SocialLogin.Login(SocialLoginSetting.Type.RelaySDK, second.Add);
        bed.Click("loginBtn");

        // Both logins lead to a single answer, and it goes to the newer callback; the first caller
        // is not told that it was replaced.
        Assert.Empty(first);
        Assert.Single(second);
    }

    [Fact]
    public void Unsupported_kind_never_answers_and_drops_the_channel_handler()
    {
        using var bed = new ServicesBed();
        bed.Initialise();
        var relay = new List<SocialLogin.Response>();
        var google = new List<SocialLogin.Response>();

        SocialLogin.Login(SocialLoginSetting.Type.RelaySDK, relay.Add);
        SocialLogin.Login(SocialLoginSetting.Type.Google, google.Add);
        // The dialog opened by the relay login is still showing, so it can be clicked, but asking
        // for Google has already dropped the relay handler. The event raised by hand next carries
        // a uid and still reaches neither callback.
        bed.Click("loginBtn");
        RelayMain.inst.OnAction("onLoginSuccess", "{\"uid\":\"u\"}");

        Assert.Empty(relay);
        Assert.Empty(google);
    }

    /// <summary>
    /// A success needs account data, so {} is answered as unknown although it parses. A failure
    /// passes on its errMsg unless that is empty. The login text Unkonw is spelled differently from
    /// the purchase text Unknow, so code that compares errors must use each exactly.
    /// </summary>
    [Theory]
    [InlineData(true, "", "Unkonw")]
    [InlineData(true, "not json", "Unkonw")]
    [InlineData(true, "{}", "Unkonw")]
    [InlineData(false, "", "Unkonw")]
    [InlineData(false, "[1]", "Unkonw")]
    [InlineData(false, "{\"errMsg\":\"\"}", "Unkonw")]
    [InlineData(false, "{\"errMsg\":\"cancelled\"}", "cancelled")]
    public void Unreadable_payloads_answer_unknown_and_failures_carry_their_text(bool success, string payload, string error)
    {
        using var bed = new ServicesBed();
        SocialLogin.Response? response = null;
        SocialLogin.Login(SocialLoginSetting.Type.RelaySDK, r => response = r);

        RelayMain.inst.OnAction(success ? "onLoginSuccess" : "onLoginFailed", payload);

        Assert.Equal(error, response!.error);
        Assert.Equal(payload, response.msg);
        Assert.Null(response.account);
        Assert.Null(response.token);
    }

    [Fact]
    public void A_throwing_callback_is_swallowed()
    {
        using var bed = new ServicesBed();
        var after = 0;
        SocialLogin.Login(SocialLoginSetting.Type.RelaySDK, _ => throw new InvalidOperationException("caller fault"));
        // Registered after the login handler, so it runs later for the same event. An exception
        // escaping the login callback would stop OnAction before this counter rises. The empty
        // payload is enough, because unreadable input is answered too.
        RelayMain.inst.RegisterEvent("onLoginSuccess", _ => after++);

        RelayMain.inst.OnAction("onLoginSuccess", "");

        Assert.Equal(1, after);
    }

    [Fact]
    public void Test_account_comes_from_its_preference_with_channel_google()
    {
        using var bed = new ServicesBed();
        Assert.Null(SocialLoginSetting.GetTestRespose());
        Assert.Null(AccountBind.GetTestRespose());

        Preferences.SetString(SocialLoginSetting.TestSocialAccountKey, "{\"account\":\"a1\",\"name\":\"n\",\"token\":\"t\",\"channel\":\"x\"}");

        var login = SocialLoginSetting.GetTestRespose()!;
        // The stored channel x is replaced by google, while the other three fields are taken as
        // stored. AccountBind reads the same preference, so both return null until it is set.
        Assert.Equal(("a1", "n", "t", "google"), (login.account, login.name, login.token, login.channel));
        Assert.Equal("a1", AccountBind.GetTestRespose()!.account);
    }

    [Fact]
    public void Account_bind_factory_and_google_placeholder_answer_nothing()
    {
        using var bed = new ServicesBed();
        var answers = 0;

        Assert.IsType<AccountBindGoogle>(AccountBind.CreateHandler(AccountBind.Type.Google));
        Assert.Null(AccountBind.CreateHandler(AccountBind.Type.Apple));
        AccountBind.Bind(AccountBind.Type.Google, _ => answers++);
        // Even a payload with an account gives no answer, because the Google bind handler does not
        // pass responses on.
        AccountBind.OnResponse("{\"account\":\"a\"}");

        Assert.Equal(0, answers);
    }
}
