/*
 * Drives one page from one server link: the constructor lays out the widgets and hands the link
 * its callbacks, and opening the page calls the link's Connect. State changes, login results, chat
 * messages and ticks then come back through those callbacks, which store what must outlast a
 * redraw and refresh the affected widgets. Hiding the page leaves the link and its callbacks in
 * place, so the stored profile, tick and chat go on changing and are current when the page is next
 * shown.
 */
using System;
using System.Globalization;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using HotUpdateScripts.Protos;
using HotUpdateScripts.Settings;
using Kestrel;
using Kestrel.Launcher;
using Sdk.Tether;

namespace HotUpdateScripts.Net;

/// <summary>
/// The game's online page in the engine's own UI, on a canvas scaled from a 1920 x 1080 design: the connection to the
/// game server in the player's words with a reconnect button once it is lost, the profile the login over the socket
/// gave, the server's periodic push, and the chat of every connected player. Opening it connects (after the channel
/// login, the first time); the connection stays when the player goes back. Built once and shown again on later opens.
/// </summary>
public sealed class SocketPage
{
    private const float CardWidth = 1640;
    private const float CardHeight = 940;
    private const float ColumnTop = 150;
    private const float LeftColumn = 60;
    private const float LeftWidth = 600;
    private const float RightColumn = 740;
    private const float RightWidth = 840;
    private const float DotSize = 32;
    private const string Ink = "#374151";
    private const string Quiet = "#6B7280";

    private static SocketPage? _inst;

    private readonly SceneObject _root;
    private readonly GameServerLink _link;
    private readonly Image _dot;
    private readonly Text _state;
    private readonly Text _server;
    private readonly SceneObject _reconnect;
    private readonly Text _nickname;
    private readonly Text _account;
    private readonly Text _level;
    private readonly Text _tick;
    private readonly ChatBox _chat;
    /// <summary>
    /// Null until a login succeeds; a lost connection or a later failed login leaves the last
    /// profile on show.
    /// </summary>
    private LoginProfile? _profile;
    /// <summary>
    /// Kept so that ShowTexts can word the tick line again after a language change.
    /// </summary>
    private ServerTick? _lastTick;
    /// <summary>
    /// Set when the channel login fails and cleared by each Connect. The link's state alone does
    /// not tell that failure from a connection not yet started.
    /// </summary>
    private bool _noChannelLogin;
    private Action? _closed;

    private SocketPage()
    {
        var card = UiParts.Page("SocketPage", CardWidth, CardHeight, "net.title", Close, out _);
        _root = card.Transform.Root.SceneObject;
        var c = card.Transform;
        // Centred in the gap between the columns: the left one ends at 60 + 600 = 660, the right
        // one starts at 740, and the 2-unit line runs from 699 to 701.
        UiParts.Panel(UiParts.Place(c, "divider", RightColumn - 41, ColumnTop, 2, CardHeight - ColumnTop - 60), "#D5DEEA");

        var connection = UiParts.Place(c, "connection", LeftColumn, ColumnTop, LeftWidth, 310).Transform;
        UiParts.Localized(UiParts.Place(connection, "caption", 0, 0, LeftWidth, 60), "net.connection", 40, "#1F2937", TextAnchor.MiddleLeft);
        // Centres the dot on the state text's 70-unit line: 80 + (70 - 32) / 2 = 99.
        _dot = UiParts.Panel(UiParts.Place(connection, "dot", 0, 80 + (70 - DotSize) / 2, DotSize, DotSize), Quiet);
        _state = UiParts.Label(UiParts.Place(connection, "state", DotSize + 20, 80, LeftWidth - DotSize - 20, 70), 38, "#1F2937", TextAnchor.MiddleLeft);
        _server = UiParts.Label(UiParts.Place(connection, "server", 0, 160, LeftWidth, 50), 28, Quiet, TextAnchor.MiddleLeft);
        _reconnect = UiParts.TextButton(connection, "reconnectBtn", 0, 230, 300, 80, "net.reconnect", Reconnect).SceneObject;

        var profile = UiParts.Place(c, "profile", LeftColumn, ColumnTop + 360, LeftWidth, 340).Transform;
        UiParts.Localized(UiParts.Place(profile, "caption", 0, 0, LeftWidth, 60), "net.profile", 40, "#1F2937", TextAnchor.MiddleLeft);
        _nickname = UiParts.Label(UiParts.Place(profile, "nickname", 0, 80, LeftWidth, 56), 32, Ink, TextAnchor.MiddleLeft);
        _account = UiParts.Label(UiParts.Place(profile, "account", 0, 140, LeftWidth, 56), 32, Ink, TextAnchor.MiddleLeft);
        _level = UiParts.Label(UiParts.Place(profile, "level", 0, 200, LeftWidth, 56), 32, Ink, TextAnchor.MiddleLeft);
        _tick = UiParts.Label(UiParts.Place(profile, "tick", 0, 290, LeftWidth, 50), 28, Quiet, TextAnchor.MiddleLeft);

        // The link comes before the chat box, which takes its Say. OnChat and OnState use the chat
        // box, but the link's constructor only registers callbacks; connecting waits until Open,
        // when the chat box exists.
        _link = new GameServerLink(OnState, OnLoggedIn, OnNoChannelLogin, OnChat, OnTick);
        _chat = new ChatBox(UiParts.Place(c, "chat", RightColumn, ColumnTop, RightWidth, 750), RightWidth, _link.Say);
    }

    /// <summary>Shows the page, building it the first time, and connects unless connected; <paramref name="closed"/> runs
    /// when the player goes back.</summary>
    public static SocketPage Open(Action closed)
    {
        _inst ??= new SocketPage();
        _inst._closed = closed;
        _inst._root.SetActive(true);
        _inst.Connect();
        // Labels filled through Words do not follow a language change by themselves, so each
        // opening writes them again.
        _inst.ShowTexts();
        Log.Print("Online page opened");
        return _inst;
    }

    private void ShowTexts()
    {
        ShowState();
        _server.Content = Words("net.server", GameServerLink.Address);
        if (_profile is null)
        {
            _nickname.Content = Words("net.no_profile");
            _account.Content = _level.Content = "";
        }
        else
        {
            _nickname.Content = Words("net.nickname", _profile.Nickname);
            _account.Content = Words("net.account", _profile.UserId);
            _level.Content = Words("net.level", _profile.Level);
        }
        _tick.Content = _lastTick is null ? Words("net.tick_none") : Words("net.tick", _lastTick.seq);
        _chat.Show();
    }

    // The client's seven states in the words a player knows, and the reconnect button where one helps.
    private void ShowState()
    {
        var state = _link.State;
        // The order matters: the channel login is looked at only when none of the named network
        // states matches, as with Closed, which the link also reports before its client has a
        // connection.
        var (key, colour) = state switch
        {
            TetherState.Connecting or TetherState.Open => ("net.state.connecting", "#F59E0B"),
            TetherState.Connected => ("net.state.connected", "#22C55E"),
            TetherState.Disconnected or TetherState.Timeout => ("net.state.disconnected", "#9CA3AF"),
            TetherState.Error => ("net.state.error", "#EF4444"),
            _ when _link.AwaitingChannelLogin => ("net.state.logging_in", "#F59E0B"),
            _ => (_noChannelLogin ? "net.state.no_login" : "net.state.closed", "#9CA3AF"),
        };
        _state.Content = Words(key);
        _dot.Color = Color.FromHex(colour);
        // && binds tighter than ||, so a closed link offers the button only after a failed channel
        // login; while that login is pending, Connect has cleared the flag and the button stays
        // hidden.
        _reconnect.SetActive(state is TetherState.Disconnected or TetherState.Timeout or TetherState.Error || state == TetherState.Closed && _noChannelLogin);
        // Also stops ChatBox from sending, which checks CanSend itself besides greying its button.
        _chat.CanSend = state == TetherState.Connected;
    }

    private void OnState(TetherState state)
    {
        Log.Print("Online state: " + state);
        ShowState();
    }

    private void OnLoggedIn(LoginProfile? profile)
    {
        if (profile is not null) _profile = profile;
        ShowTexts();
    }

    private void OnNoChannelLogin()
    {
        _noChannelLogin = true;
        ShowState();
    }

    private void OnChat(ChatMessage message)
    {
        // The box decides whose message it is on arrival, so one that came before the first
        // profile is not marked as the player's own later.
        _chat.Add(message, _profile?.UserId);
        Log.Print($"Chat from {message.from}: {message.text}");
    }

    private void OnTick(ServerTick tick)
    {
        _lastTick = tick;
        _tick.Content = Words("net.tick", tick.seq);
    }

    private void Reconnect()
    {
        Log.Print("Reconnecting to the game server");
        Connect();
    }

    // A channel login that was cancelled is asked for again.
    private void Connect()
    {
        // Cleared before the link is asked, so a failure reported during that call is not wiped
        // out.
        _noChannelLogin = false;
        _link.Connect();
        // The link raises no callback when it starts waiting for the channel login, so the page
        // reads the state itself here.
        ShowState();
    }

    /// <summary>
    /// Formats even without arguments, so a literal brace in a table text has to be doubled.
    /// </summary>
    private static string Words(string key, params object[] arguments) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetString(key), arguments);

    private void Close()
    {
        _root.SetActive(false);
        // Takes the selection off the hidden page, so keys no longer reach its input line or
        // buttons.
        EventSystem.Current?.SetSelectedGameObject(null);
        Log.Print("Online page closed");
        _closed?.Invoke();
    }
}
