using System.Text;
using Sdk.Tether;

namespace Server.Tests.Fixtures;

/// <summary>A socket client with the states it reported and the pushes of the routes subscribed through it.</summary>
internal sealed class RecordingClient
{
    public RecordingClient(TetherClient client)
    {
        Client = client;
        client.StateChanged += States.Add;
    }

    public TetherClient Client { get; }

    public List<TetherState> States { get; } = [];

    public List<(string Route, string Text)> Pushes { get; } = [];

    public int Handshakes { get; set; }

    public void Subscribe(string route) => Client.On(route, body => Pushes.Add((route, Encoding.UTF8.GetString(body))));
}
