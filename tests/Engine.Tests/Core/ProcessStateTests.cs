namespace Engine.Tests.Core;

public sealed class ProcessStateTests
{
    [Fact]
    public void ResetForRun_JoinedHolders_ResetLatestFirstAndALateJoinerWaitsForTheNextRun()
    {
        Holder.Log.Clear();
        Assert.False(ProcessState.IsRegistered(typeof(LateHolder)));

        ProcessState.ResetForRun();

        // The late holder joined from Holder's reset: fresh, it is not reset in that pass, and from the next
        // run on it resets before Holder.
        Assert.Equal(["holder"], Holder.Log);
        Assert.True(ProcessState.IsRegistered(typeof(LateHolder)));
        Holder.Log.Clear();
        ProcessState.ResetForRun();
        Assert.Equal(["late", "holder"], Holder.Log);
        Assert.True(ProcessState.IsRegistered(typeof(Holder)));
        Assert.True(ProcessState.IsRegistered(typeof(Holder.Nested)));
        Assert.False(ProcessState.IsRegistered(typeof(ProcessStateTests)));
    }

    private static class Holder
    {
        public static readonly List<string> Log = [];

        // A lambda: the owner is the type that wrote it, not the compiler's closure class.
        static Holder() => ProcessState.Register(() =>
        {
            Log.Add("holder");
            LateHolder.Touch();
        });

        public static class Nested
        {
        }
    }

    private static class LateHolder
    {
        static LateHolder() => ProcessState.Register(() => Holder.Log.Add("late"));

        public static void Touch()
        {
        }
    }
}
