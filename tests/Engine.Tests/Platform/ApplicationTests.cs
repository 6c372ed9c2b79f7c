using Engine;

namespace Engine.Tests.Platform;

[Collection("Engine")]
public sealed class ApplicationTests : IDisposable
{
#if DEBUG
    private const ClientBuildMode BuiltFor = ClientBuildMode.Dev;
#else
    private const ClientBuildMode BuiltFor = ClientBuildMode.Release;
#endif

    public void Dispose() => Application.ResetForTests();

    [Theory]
    [InlineData("android", RuntimePlatform.Android, true)]
    [InlineData("ios", RuntimePlatform.IPhonePlayer, true)]
    [InlineData("Android", RuntimePlatform.Android, true)]
    [InlineData(null, RuntimePlatform.LinuxPlayer, false)]
    public void SetPlatformOverride_Name_ReportsThatPlatform(string? name, RuntimePlatform expected, bool mobile)
    {
        if (!OperatingSystem.IsLinux() && name is null)
        {
            return;
        }

        Application.SetPlatformOverride(name);

        Assert.Equal(expected, Application.Platform);
        Assert.Equal(mobile, Application.IsMobilePlatform);
        Assert.False(Application.IsEditor);
        Assert.True(Application.IsPlaying);
    }

    [Fact]
    public void SetPlatformOverride_UnknownName_Throws() =>
        Assert.Throws<ArgumentException>(() => Application.SetPlatformOverride("symbian"));

    [Theory]
    [InlineData("https://example.com/a?b=c", true)]
    [InlineData("http://127.0.0.1:5180/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com/page", false)]
    [InlineData("ftp://example.com/f", false)]
    [InlineData("", false)]
    public void OpenUrl_Address_OnlyAbsoluteHttpIsHandedToOpener(string url, bool opened)
    {
        var opener = new RecordingUrlOpener();
        Application.UrlOpener = opener;

        Application.OpenUrl(url);

        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    [Fact]
    public void Quit_CalledTwice_RaisesOnceAndKeepsLastExitCode()
    {
        var raised = new List<int>();
        Application.QuitRequested += raised.Add;

        Application.Quit(3);
        Application.Quit(4);

        Assert.Equal([3], raised);
        Assert.True(Application.IsQuitRequested);
        Assert.Equal(4, Application.ExitCode);
    }

    [Fact]
    public void NotifyFocusAndPause_RaiseOnlyOnChange()
    {
        var events = new List<string>();
        Application.FocusChanged += f => events.Add("focus " + f);
        Application.PauseChanged += p => events.Add("pause " + p);

        Application.NotifyFocus(true);
        Application.NotifyFocus(false);
        Application.NotifyFocus(false);
        Application.NotifyPause(true);
        Application.NotifyPause(false);

        Assert.Equal(["focus False", "pause True", "pause False"], events);
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void LogMessageReceived_ConsoleEntry_IsForwarded()
    {
        var got = new List<(string, LogType)>();
        void Handler(string text, string trace, LogType type) => got.Add((text, type));
        Application.LogMessageReceived += Handler;
        try
        {
            EngineLog.Warning("forwarded?");
        }
        finally
        {
            Application.LogMessageReceived -= Handler;
        }

        Assert.Contains(("forwarded?", LogType.Warning), got);
    }

    [Fact]
    public void Paths_Defaults_FollowPackagedLayout()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Data"), Application.DataPath);
        Assert.Equal(Application.DataPath + "/StreamingAssets", Application.StreamingAssetsPath);
        Assert.True(Directory.Exists(Application.TemporaryCachePath));
        Assert.False(string.IsNullOrEmpty(Application.Version));
    }

    [Fact]
    public void BuildInformation_TestOverride_WinsUntilCleared()
    {
        try
        {
            BuildInformation.OverrideModeForTests(ClientBuildMode.Preview);
            Assert.Equal(ClientBuildMode.Preview, BuildInformation.Mode);
        }
        finally
        {
            BuildInformation.OverrideModeForTests(null);
        }

        Assert.Equal(BuiltFor, BuildInformation.Mode);
    }

    [Theory]
    [InlineData("file", "it is a file")]
    [InlineData("file/below", "")]
    [InlineData("/proc/morvane-no-such-folder", "")]
    [InlineData("fresh/data", null)]
    public void CheckFolder_Path_NullOnlyWhenTheFolderCanBeMadeAndWritten(string relative, string? reason)
    {
        var root = Directory.CreateTempSubdirectory("checkfolder-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "file"), "x");
            string path = Path.Combine(root, relative);

            string? problem = Application.CheckFolder(path);

            if (reason is null)
            {
                Assert.Null(problem);
                Assert.True(Directory.Exists(path));
                Assert.Empty(Directory.GetFileSystemEntries(path));
            }
            else
            {
                Assert.NotNull(problem);
                Assert.StartsWith(reason, problem, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void PersistentDataPath_UnderAFile_AnsweredWithoutThrowing()
    {
        var root = Directory.CreateTempSubdirectory("datapath-").FullName;
        string previous = Application.PersistentDataPath;
        try
        {
            File.WriteAllText(Path.Combine(root, "file"), "x");
            Application.PersistentDataPath = Path.Combine(root, "file", "data");

            Assert.Equal(Path.Combine(root, "file", "data"), Application.PersistentDataPath);
            Assert.False(Prefs.HasKey("anything"));
        }
        finally
        {
            Application.PersistentDataPath = previous;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void TemporaryCachePath_NewFolder_OwnerOnly_AndAnotherUsersOrALinkRefused()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var root = Directory.CreateTempSubdirectory("cache-").FullName;
        try
        {
            Application.TemporaryCachePath = Path.Combine(root, "mine");
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Application.TemporaryCachePath));

            Directory.CreateDirectory(Path.Combine(root, "target"));
            File.CreateSymbolicLink(Path.Combine(root, "link"), Path.Combine(root, "target"));
            Application.TemporaryCachePath = Path.Combine(root, "link");
            Assert.Throws<UnauthorizedAccessException>(() => Application.TemporaryCachePath);

            // Only root can hand a folder to another user; other users already run where root made it.
            if (Environment.IsPrivilegedProcess)
            {
                string theirs = Path.Combine(root, "theirs");
                Directory.CreateDirectory(theirs);
                using (var chown = System.Diagnostics.Process.Start("chown", ["65534", theirs]))
                {
                    chown.WaitForExit();
                    Assert.Equal(0, chown.ExitCode);
                }

                Application.TemporaryCachePath = theirs;
                var e = Assert.Throws<UnauthorizedAccessException>(() => Application.TemporaryCachePath);
                Assert.Contains("another user", e.Message, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
