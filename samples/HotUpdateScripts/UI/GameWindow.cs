using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine;
using Facets;
using HotUpdateScripts.Game;
using HotUpdateScripts.Lists;
using HotUpdateScripts.Settings;
using Kestrel;
using Kestrel.HotFix.Binding;
using Kestrel.Launcher.Windows;
using Kestrel.Services;
using Kestrel.Services.Telemetry;
using Sdk.Relay;

namespace HotUpdateScripts.UI;

/// <summary>
/// The sample game's window: the profile's coins bound to a label, and buttons that log in, buy, watch an ad, track an
/// event and ask before exiting, each through the host's services, and two that open the settings page and the lists page.
/// </summary>
public sealed class GameWindow : Window
{
    /// <summary>The window's UI package, found through the asset loader's "Facets" search path.</summary>
    public const string PackageName = "Game";

    private const string ComponentName = "GameWindow";
    private const string CoinSku = "coins_100";
    private const int CoinsPerPurchase = 100;
    private const double CoinPrice = 6;
    private const int CoinsPerAd = 10;

    private static GameWindow? _inst;

    private Profile _profile = Profile.Read(Profile.Starter);
    private GTextField? _coins;
    private GTextField? _status;

    /// <summary>The open window, or null before <see cref="Open"/>.</summary>
    public static GameWindow? inst => _inst;

    /// <summary>Adds the package and shows the window, once.</summary>
    public static void Open()
    {
        if (_inst is not null) return;
        UIUtil.AddPackage(PackageName);
        _inst = new GameWindow();
        _inst.Show();
    }

    public override void OnInit()
    {
        contentPane = UIPackage.CreateObject(PackageName, ComponentName)!.asCom;
        MakeFullScreen();
        // The window keeps to the fitted root as the player's window changes size, so its sky fills the screen.
        GRoot.inst.onSizeChanged.Add(MakeFullScreen);
        _coins = contentPane!.GetChild("coins")!.asTextField;
        _status = contentPane.GetChild("status")!.asTextField;
        contentPane.GetChild("welcome")!.text = LoginStage.Current?.WelcomeText ?? "";
        contentPane.GetChild("loginBtn")!.onClick.Add(OnLogin);
        contentPane.GetChild("buyBtn")!.onClick.Add(OnBuy);
        contentPane.GetChild("adBtn")!.onClick.Add(OnWatchAd);
        contentPane.GetChild("trackBtn")!.onClick.Add(OnTrack);
        contentPane.GetChild("settingsBtn")!.onClick.Add(OnSettings);
        contentPane.GetChild("listsBtn")!.onClick.Add(OnLists);
        contentPane.GetChild("exitBtn")!.onClick.Add(OnExit);
        Bind(_profile);
        _ = LoadProfileAsync();
    }

    private void Bind(Profile profile)
    {
        _profile = profile;
        ShowCoins(profile.coins.Value);
        profile.coins.OnChange += ShowCoins;
    }

    private void ShowCoins(long coins) => _coins!.text = "Coins: " + coins;

    private void Say(string message)
    {
        _status!.text = message;
        Log.Print(message);
    }

    // The stored profile replaces the starter once it has been read off the frame.
    private async Task LoadProfileAsync()
    {
        var profile = await Profile.ReadAsync(Profile.Starter);
        Loom.QueueOnMainThread(_ =>
        {
            profile.coins.Value += LoginStage.Current?.startingCoins ?? 0;
            Bind(profile);
            Say($"Welcome, {profile.name} (level {profile.level})");
        }, null);
    }

    private void OnLogin() => SocialLogin.Login(SocialLoginSetting.Type.RelaySDK, response =>
        Say(string.IsNullOrEmpty(response.error) ? "Logged in as " + response.name : "Login failed: " + response.error));

    // A channel order: the channel's pay dialog answers, and the game credits the coins on success.
    private void OnBuy()
    {
        var orderId = Guid.NewGuid().ToString("N");
        var order = new PurchaseOrderRelay { sku = CoinSku, serverOrderId = orderId, userId = _profile.name };
        order.orderInfo = new RelayOrderInfo
        {
            goodsID = CoinSku, goodsName = CoinsPerPurchase + " coins", cpOrderID = orderId, count = 1, price = CoinPrice, amount = CoinPrice,
        };
        order.roleInfo = new RelayGameRoleInfo { gameRoleName = _profile.name, gameRoleLevel = _profile.level.ToString() };
        Purchase.Buy(PurchaseSetting.Type.RelaySDK, order, response =>
        {
            if (!string.IsNullOrEmpty(response.error))
            {
                Say("Purchase failed: " + response.error);
                return;
            }
            _profile.coins.Value += CoinsPerPurchase;
            // The product and order ids are for the log; the player is told what they got.
            Log.Print("Bought " + CoinSku + " (order " + response.orderId + ")");
            Say(CoinsPerPurchase + " coins added. Thank you!");
        });
    }

    private void OnWatchAd()
    {
        AdCenter.inst.RegisterEvent(AdCenter.OnRewarded, OnRewarded);
        AdCenter.inst.WatchAd(Kestrel.Settings.BuildSettings.Current.AdPlacementId);
        Say("Loading an ad...");
    }

    private void OnRewarded(object? _)
    {
        AdCenter.inst.RemoveEvent(AdCenter.OnRewarded, OnRewarded);
        _profile.coins.Value += CoinsPerAd;
        LoginStage.Current?.Score(CoinsPerAd);
        Say("Rewarded with " + CoinsPerAd + " coins");
    }

    private void OnTrack()
    {
        InsightManager.TrackData("sample_button", new Dictionary<string, object?> { ["coins"] = _profile.coins.Value });
        Say("Event tracked");
    }

    // The window covers the screen and the toolkit is drawn above the engine's UI, so it steps aside for the page.
    private void OnSettings()
    {
        Hide();
        SettingsPage.Open(Show);
    }

    private void OnLists()
    {
        Hide();
        ListsPage.Open(Show);
    }

    private void OnExit() => ExitConfirmWindow.inst.SetAndShow(Application.Quit);
}
