using System.Net.WebSockets;

namespace DevServer;

/// <summary>
/// The WebSocket connections made to "/ws", in order of arrival. By default each peer echoes every whole
/// message it receives as one binary message; tests turn that off and drive a peer directly. Thread-safe.
/// </summary>
public sealed class WebSocketHub
{
    private readonly Lock _lock = new();
    private readonly List<WebSocketPeer> _peers = [];
    private readonly List<TaskCompletionSource<WebSocketPeer>> _waiting = [];

    /// <summary>Whether new peers echo what they receive.</summary>
    public bool Echo { get; set; } = true;

    /// <summary>A copy of the peers so far.</summary>
    public IReadOnlyList<WebSocketPeer> Peers
    {
        get
        {
            lock (_lock)
            {
                return [.. _peers];
            }
        }
    }

    /// <summary>The peer of the <paramref name="index"/>-th connection (from 0), once it is made.</summary>
    public Task<WebSocketPeer> WaitForPeerAsync(int index, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        lock (_lock)
        {
            if (index < _peers.Count)
            {
                return Task.FromResult(_peers[index]);
            }

            while (_waiting.Count <= index)
            {
                _waiting.Add(new TaskCompletionSource<WebSocketPeer>(TaskCreationOptions.RunContinuationsAsynchronously));
            }

            return _waiting[index].Task.WaitAsync(cancellationToken);
        }
    }

    internal WebSocketPeer Add(WebSocket socket)
    {
        var peer = new WebSocketPeer(socket, Echo);
        lock (_lock)
        {
            _peers.Add(peer);
            int index = _peers.Count - 1;
            if (index < _waiting.Count)
            {
                _waiting[index].TrySetResult(peer);
            }
        }

        return peer;
    }
}
