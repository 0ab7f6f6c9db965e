using System;
using System.Collections.Generic;
using System.Globalization;
using System.Threading.Tasks;
using Engine;
using Facets;
using HotUpdateScripts.AR;
using HotUpdateScripts.Game;
using HotUpdateScripts.Lists;
using HotUpdateScripts.Net;
using HotUpdateScripts.Settings;
using Kestrel;
using Kestrel.HotFix.Binding;
using Kestrel.Launcher;
using Kestrel.Launcher.Windows;
using Kestrel.Services;
using Kestrel.Services.Telemetry;
using Sdk.Relay;

namespace HotUpdateScripts.UI;

/// <summary>
/// The sample game's window: the profile's coins bound to a label, and buttons that log in, buy, watch an ad, track an
/// event and ask before exiting, each through the host's services, and four that open the settings, lists, online and AR pages.
/// Every text it shows comes from the game's table in the current language, and follows a change made on the settings
/// page.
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

    // The buttons and the table keys of their titles.
    private static readonly (string Button, string Key)[] Titles =
    [
        ("loginBtn", "game.login"), ("buyBtn", "game.buy"), ("adBtn", "game.watch_ad"), ("onlineBtn", "net.title"),
        ("trackBtn", "game.track"), ("settingsBtn", "settings.title"), ("listsBtn", "lists.title"), ("exitBtn", "game.exit"),
        ("arBtn", "ar.play"),
    ];

    private static GameWindow? _inst;

    private Profile _profile = Profile.Read(Profile.Starter);
    private GTextField? _coins;
    private GTextField? _status;
    private string? _statusKey;
    private object[] _statusArguments = [];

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
        ShowTexts();
        contentPane.GetChild("loginBtn")!.onClick.Add(OnLogin);
        contentPane.GetChild("buyBtn")!.onClick.Add(OnBuy);
        contentPane.GetChild("adBtn")!.onClick.Add(OnWatchAd);
        contentPane.GetChild("trackBtn")!.onClick.Add(OnTrack);
        contentPane.GetChild("settingsBtn")!.onClick.Add(OnSettings);
        contentPane.GetChild("listsBtn")!.onClick.Add(OnLists);
        contentPane.GetChild("onlineBtn")!.onClick.Add(OnOnline);
        contentPane.GetChild("exitBtn")!.onClick.Add(OnExit);
        contentPane.GetChild("arBtn")!.onClick.Add(OnAr);
        Bind(_profile);
        _ = LoadProfileAsync();
    }

    private void Bind(Profile profile)
    {
        _profile = profile;
        ShowCoins(profile.coins.Value);
        profile.coins.OnChange += ShowCoins;
    }

    private void ShowCoins(long coins) => _coins!.text = Text("game.coins", coins);

    // The window's fixed texts, the coins and the last message, in the current language.
    private void ShowTexts()
    {
        contentPane!.GetChild("heading")!.text = Text("game.title");
        contentPane.GetChild("welcome")!.text = Welcome();
        foreach (var (button, key) in Titles) contentPane.GetChild(button)!.text = Text(key);
        ShowCoins(_profile.coins.Value);
        if (_statusKey is not null) _status!.text = Text(_statusKey, _statusArguments);
    }

    // The content's welcome has a line per offered language, in their order; a missing line is the first's.
    private static string Welcome()
    {
        var lines = LoginStage.Current?.WelcomeLines ?? [];
        if (lines.Length == 0) return Text("game.no_welcome");
        for (var i = 0; i < GameLanguage.Offered.Count && i < lines.Length; i++)
        {
            if (GameLanguage.Offered[i] == Localization.CurrentLanguage) return lines[i];
        }
        return lines[0];
    }

    // The message is kept by its key, so it is shown again in a language chosen later.
    private void Say(string key, params object[] arguments)
    {
        _statusKey = key;
        _statusArguments = arguments;
        _status!.text = Text(key, arguments);
        Log.Print(_status.text);
    }

    private static string Text(string key, params object[] arguments) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetString(key), arguments);

    // The stored profile replaces the starter once it has been read off the frame.
    private async Task LoadProfileAsync()
    {
        var profile = await Profile.ReadAsync(Profile.Starter);
        Loom.QueueOnMainThread(_ =>
        {
            profile.coins.Value += LoginStage.Current?.startingCoins ?? 0;
            Bind(profile);
            Say("game.welcome", profile.name, profile.level);
        }, null);
    }

    // The channel's error texts are for the log; the player is told in the game's words.
    private void OnLogin() => ChannelAccount.LogIn(response =>
    {
        if (string.IsNullOrEmpty(response.error))
        {
            Say("game.logged_in", response.name ?? "");
            return;
        }
        Log.Print("Login failed: " + response.error);
        Say("game.login_failed");
    });

    // A channel order: the channel's pay dialog answers, and the game credits the coins on success.
    private void OnBuy()
    {
        var orderId = Guid.NewGuid().ToString("N");
        var order = new PurchaseOrderRelay { sku = CoinSku, serverOrderId = orderId, userId = _profile.name };
        order.orderInfo = new RelayOrderInfo
        {
            goodsID = CoinSku, goodsName = Text("game.coins_goods", CoinsPerPurchase), cpOrderID = orderId, count = 1, price = CoinPrice, amount = CoinPrice,
        };
        order.roleInfo = new RelayGameRoleInfo { gameRoleName = _profile.name, gameRoleLevel = _profile.level.ToString() };
        Purchase.Buy(PurchaseSetting.Type.RelaySDK, order, response =>
        {
            if (!string.IsNullOrEmpty(response.error))
            {
                Log.Print("Purchase failed: " + response.error);
                Say(response.error == PurchaseRelay.CancelError ? "game.purchase_cancelled" : "game.purchase_failed");
                return;
            }
            _profile.coins.Value += CoinsPerPurchase;
            // The product and order ids are for the log; the player is told what they got.
            Log.Print("Bought " + CoinSku + " (order " + response.orderId + ")");
            Say("game.coins_added", CoinsPerPurchase);
        });
    }

    private void OnWatchAd()
    {
        AdCenter.inst.RegisterEvent(AdCenter.OnRewarded, OnRewarded);
        AdCenter.inst.WatchAd(Kestrel.Settings.BuildSettings.Current.AdPlacementId);
        Say("game.ad_loading");
    }

    private void OnRewarded(object? _)
    {
        AdCenter.inst.RemoveEvent(AdCenter.OnRewarded, OnRewarded);
        _profile.coins.Value += CoinsPerAd;
        LoginStage.Current?.Score(CoinsPerAd);
        Say("game.rewarded", CoinsPerAd);
    }

    private void OnTrack()
    {
        InsightManager.TrackData("sample_button", new Dictionary<string, object?> { ["coins"] = _profile.coins.Value });
        Say("game.tracked");
    }

    // The window covers the screen and the toolkit is drawn above the engine's UI, so it steps aside for the page, and
    // comes back in the language chosen there.
    private void OnSettings()
    {
        Hide();
        SettingsPage.Open(() =>
        {
            ShowTexts();
            Show();
        });
    }

    private void OnLists()
    {
        Hide();
        ListsPage.Open(Show);
    }

    private void OnOnline()
    {
        Hide();
        SocketPage.Open(Show);
    }

    private void OnAr()
    {
        Hide();
        ArPage.Open(Show);
    }

    private void OnExit() => ExitConfirmWindow.inst.SetAndShow(Application.Quit);
}
