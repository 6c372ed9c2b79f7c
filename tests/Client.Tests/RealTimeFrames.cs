using Engine;
using Engine.Hosting;

namespace Client.Tests;

/// <summary>
/// Frame stepping for fixtures whose answers come in real time (servers, workers): each frame sleeps a
/// little, and a wall-clock limit fails the test rather than stalling the run.
/// </summary>
internal static class RealTimeFrames
{
    /// <summary>Steps <paramref name="host"/> until <paramref name="condition"/> holds (checked before each frame); fails with <paramref name="failure"/> after <paramref name="seconds"/>.</summary>
    public static void RunUntil(HeadlessHost host, Func<bool> condition, int seconds, string failure = "the condition did not come true in time")
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, failure);
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps <paramref name="host"/> for about <paramref name="milliseconds"/> of real time.</summary>
    public static void RunFor(HeadlessHost host, int milliseconds)
    {
        var end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Whether any captured console message contains <paramref name="token"/>.</summary>
    public static bool Logged(string token) => EngineLog.Captured().Any(e => e.Message.Contains(token, StringComparison.Ordinal));
}
