using System.Globalization;
using Engine;
using ZORuvav;

namespace Client.Tests.Base;

public sealed class EngineSeamsTests
{
    [Fact]
    public void PersistentDataPath_Default_FollowsTheEnginesDataFolder()
    {
        // The client's log folder and stores must land in the folder --data-dir names, not in a second default.
        string before = Application.PersistentDataPath;
        var chosen = Directory.CreateTempSubdirectory("seams-data-");
        try
        {
            EngineSeams.Reset();
            Application.PersistentDataPath = chosen.FullName;

            Assert.Equal(Application.PersistentDataPath, EngineSeams.PersistentDataPath());
        }
        finally
        {
            Application.PersistentDataPath = before;
            chosen.Delete(recursive: true);
        }
    }

    // Each change of offset, read from just before to after it, within one second, and with the clock set back.
    [Theory]
    [InlineData("Europe/Berlin", "2024-03-31T01:00:00Z")] // forward an hour
    [InlineData("Europe/Berlin", "2024-10-27T00:00:00Z")] // the repeated hour begins (its summer pass)
    [InlineData("Europe/Berlin", "2024-10-27T01:00:00Z")] // back an hour: the winter pass begins
    [InlineData("America/St_Johns", "2010-03-14T03:31:00Z")] // a change off the quarter hours
    [InlineData("Australia/Lord_Howe", "2024-04-06T15:00:00Z")] // back half an hour
    public void LocalTimeOf_IsTheZonesConversion_AroundAChangeOfOffset(string zone, string change)
    {
        var instant = DateTime.Parse(change, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        long[] steps = [-TimeSpan.TicksPerSecond - 1, -TimeSpan.TicksPerSecond, -1, 0, 1, TimeSpan.TicksPerSecond / 2, TimeSpan.TicksPerSecond - 1, TimeSpan.TicksPerSecond, -1, -TimeSpan.TicksPerSecond];
        InZone(zone, () =>
        {
            foreach (var step in steps)
            {
                var utc = instant.AddTicks(step);
                var expected = TimeZoneInfo.ConvertTimeFromUtc(utc, TimeZoneInfo.Local);

                // The second read of a second is the remembered one. Back to UTC shows which pass of a repeated hour it is.
                for (var read = 0; read < 2; read++)
                {
                    var local = EngineSeams.LocalTimeOf(utc);
                    Assert.Equal((expected.Ticks, DateTimeKind.Local, utc), (local.Ticks, local.Kind, local.ToUniversalTime()));
                }
            }
        });
    }

    [Fact]
    public void LocalTimeOf_FollowsAChangeOfZone_WithinOneSecond()
    {
        var utc = new DateTime(2024, 7, 1, 12, 0, 0, DateTimeKind.Utc);
        InZone("Europe/Berlin", () => Assert.Equal(14, EngineSeams.LocalTimeOf(utc).Hour));
        InZone("Asia/Tokyo", () => Assert.Equal(21, EngineSeams.LocalTimeOf(utc.AddMilliseconds(1)).Hour));
    }

    private static void InZone(string zone, Action action)
    {
        var before = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", zone);
            TimeZoneInfo.ClearCachedData();
            Assert.Equal(zone, TimeZoneInfo.Local.Id);
            action();
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", before);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
