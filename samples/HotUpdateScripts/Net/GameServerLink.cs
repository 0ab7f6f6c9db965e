using System;
using HotUpdateScripts.Game;
using HotUpdateScripts.Protos;
using Kestrel;
using Kestrel.Server;
using Kestrel.Settings;
using Sdk.Tether;

namespace HotUpdateScripts.Net;

/// <summary>
/// The game's connection to its game server: the channel login first (once), then <see cref="ClientMain"/> to the
/// socket the build's settings name, the login over it with the channel account, and the chat and tick pushes. A
/// connection that ended is made again by <see cref="Connect"/>. Everything it reports arrives on the main thread.
/// </summary>
public sealed class GameServerLink
{
    private readonly ClientMain _client = new();
    private readonly Action<TetherState> _stateChanged;
    private readonly Action<LoginProfile?> _loggedIn;
    private readonly Action _channelLoginFailed;

    /// <summary>A link that reports its state, the profile of each login (null when it failed), the channel login
    /// failing, chat messages and ticks to the given callbacks.</summary>
    public GameServerLink(Action<TetherState> stateChanged, Action<LoginProfile?> loggedIn, Action channelLoginFailed,
        Action<ChatMessage> chat, Action<ServerTick> tick)
    {
        _stateChanged = stateChanged;
        _loggedIn = loggedIn;
        _channelLoginFailed = channelLoginFailed;
        _client.RegisterEvent(ChatMessage.Route, body =>
        {
            if (JsonBody.Read<ChatMessage>(body, "chat message") is { } message) chat(message);
        });
        _client.RegisterEvent(ServerTick.Route, body =>
        {
            if (JsonBody.Read<ServerTick>(body, "server tick") is { } push) tick(push);
        });
    }

    /// <summary>The network state.</summary>
    public TetherState State => _client.pc?.State ?? TetherState.Closed;

    /// <summary>True while the channel's login is asked for, before the connection is made.</summary>
    public bool AwaitingChannelLogin { get; private set; }

    /// <summary>Where the game server's socket is, as the build's settings give it.</summary>
    public static string Address => BuildSettings.Current.GameSocketHost + ":" + BuildSettings.Current.GameSocketPort;

    /// <summary>Connects, after the channel login when the player has not logged in yet; ignored while connecting or
    /// connected.</summary>
    public void Connect()
    {
        if (AwaitingChannelLogin || State is TetherState.Connecting or TetherState.Open or TetherState.Connected) return;
        if (ChannelAccount.UserId is { } userId)
        {
            Open(userId);
            return;
        }
        AwaitingChannelLogin = true;
        ChannelAccount.LogIn(response =>
        {
            AwaitingChannelLogin = false;
            if (ChannelAccount.UserId is { } account)
            {
                Open(account);
                return;
            }
            Log.Print("No channel login for the game server: " + response.error);
            _channelLoginFailed();
        });
    }

    /// <summary>Says <paramref name="text"/> in the chat; the server pushes it back to every client, this one included.</summary>
    public void Say(string text) => _client.Send(ChatMessage.SendRoute, text);

    private void Open(string userId)
    {
        var build = BuildSettings.Current;
        Log.Print($"Connecting to the game server {Address} as {userId}");
        _client.Init(build.GameSocketHost, build.GameSocketPort, SocketLogin.Route, SocketLogin.Request(userId), OnLoginAnswer, _stateChanged);
    }

    private void OnLoginAnswer(byte[]? answer)
    {
        var profile = SocketLogin.ReadProfile(answer);
        if (profile is not null) Log.Print($"Socket login: {profile.UserId} ({profile.Nickname}, level {profile.Level})");
        _loggedIn(profile);
    }
}
