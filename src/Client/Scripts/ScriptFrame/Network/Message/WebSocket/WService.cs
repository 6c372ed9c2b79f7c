/*
 * Opens client channels and holds them by id until Remove drops and disposes them.
 */
using System.Net;
using System.Net.WebSockets;

namespace zmhotfix.ScriptFrame.Network.Message.WebSocket;

/// <summary>The WebSocket transport: client channels by id. Main thread only.</summary>
public class WService : AService
{
    private readonly Dictionary<long, WChannel> _channels = [];

    public override AChannel ConnectChannel(string address)
    {
        var channel = new WChannel(new ClientWebSocket(), this);
        // Stored before the unawaited connect starts, so GetChannel and Remove can find a channel
        // that is still connecting.
        _channels[channel.Id] = channel;
        _ = channel.ConnectAsync(address);
        return channel;
    }

    public override AChannel ConnectChannel(IPEndPoint ipEndPoint) => throw new NotImplementedException();

    public override AChannel? GetChannel(long id) => _channels.GetValueOrDefault(id);

    public override void Remove(long channelId)
    {
        // An unknown or already removed id does nothing, so a repeated call does not dispose
        // twice.
        if (_channels.Remove(channelId, out WChannel? channel))
        {
            channel.Dispose();
        }
    }

    public override void OnFrame()
    {
    }
}
