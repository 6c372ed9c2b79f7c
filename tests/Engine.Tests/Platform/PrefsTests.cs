/*
 * Exercises the static Prefs store against a real file in a temporary folder that is unique to
 * each test. The constructor points Application.PersistentDataPath at that folder, and the first
 * read or write through Prefs then works on the store file there. Detach writes pending changes
 * and drops the loaded values, so a test calls it to make the next read come from disk. Several
 * tests plant damaged, leftover or blocking files before that next load and then check both the
 * folder and the captured log.
 */
using Engine;

namespace Engine.Tests.Platform;

[Collection("Engine")]
public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));

    public PrefsTests()
    {
        Directory.CreateDirectory(_dir);
        Application.PersistentDataPath = _dir;
    }

    private string StorePath => Path.Combine(_dir, Prefs.FileName);

    public void Dispose()
    {
        // Detach must come before the delete, because it may still write a pending change into the
        // folder.
        Prefs.Detach();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Save_ValuesOfEachKind_SurviveReload()
    {
        Prefs.SetInt("level", 42);
        Prefs.SetFloat("volume", 0.25f);
        // JSON has no number literal for NaN, so this value checks that the store has its own way
        // to write it.
        Prefs.SetFloat("weird", float.NaN);
        Prefs.SetString("name", "玩家 \"one\"\n");
        Prefs.Save();
        Prefs.Detach();

        Assert.Equal(42, Prefs.GetInt("level"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.True(float.IsNaN(Prefs.GetFloat("weird")));
        Assert.Equal("玩家 \"one\"\n", Prefs.GetString("name"));
    }

    [Fact]
    public void Get_OtherKindOrMissing_AnswersDefault()
    {
        Prefs.SetString("k", "text");

        // A key holding another kind answers the caller's default; the text is not converted. The
        // later SetInt replaces the string under the same key, so GetString then falls back too.
        Assert.Equal(7, Prefs.GetInt("k", 7));
        Assert.Equal(1.5f, Prefs.GetFloat("missing", 1.5f));
        Assert.Equal(string.Empty, Prefs.GetString("missing"));
        Prefs.SetInt("k", 3);
        Assert.Equal("d", Prefs.GetString("k", "d"));
        Assert.Equal(3, Prefs.GetInt("k"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_RemoveKeysFromFile()
    {
        Prefs.SetInt("a", 1);
        Prefs.SetInt("b", 2);
        Prefs.SetInt("c", 3);
        Prefs.DeleteKey("a");
        Prefs.Save();
        Prefs.Detach();
        Assert.False(Prefs.HasKey("a"));
        Assert.True(Prefs.HasKey("b"));

        // No Save follows, so the deletion reaches the file through Detach.
        Prefs.DeleteAll();
        Prefs.Detach();
        Assert.False(Prefs.HasKey("b"));
        Assert.False(Prefs.HasKey("c"));
    }

    [Fact]
    public void Detach_PendingChange_IsWrittenWithoutExplicitSave()
    {
        Prefs.SetInt("pending", 9);
        Prefs.Detach();

        Assert.Contains("pending", File.ReadAllText(StorePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Save_OnUnix_FileIsOwnerReadWriteOnly()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Plants a temporary file that group and others can read. Had Save reused it and moved it
        // into place with its mode, those read bits would end up on the store file.
        File.WriteAllText(StorePath + ".tmp", "old");
        File.SetUnixFileMode(StorePath + ".tmp", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead | UnixFileMode.GroupRead);
        Prefs.SetInt("x", 1);
        Prefs.Save();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
    }

    [Fact]
    public void Load_LeftoverTempFileFromCrashedSave_KeepsOldData()
    {
        Prefs.SetString("token", "old");
        Prefs.Save();
        Prefs.Detach();
        // A save that died after writing half of its temporary file.
        File.WriteAllText(StorePath + ".tmp", "{\"version\":1,\"entries\":{\"token\":{\"ty");

        // This read triggers the load, and the load removes the leftover, so it has to come before
        // the file check.
        Assert.Equal("old", Prefs.GetString("token"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void Load_FolderNamedAsTheOldTemporaryFile_StoreLoadsAndSaves()
    {
        Prefs.SetString("token", "old");
        Prefs.Save();
        Prefs.Detach();
        // The folder is not empty, so neither a file delete nor a plain folder delete can remove
        // it. Loading and saving must get past it with only a warning.
        Directory.CreateDirectory(Path.Combine(StorePath + ".tmp", "inside"));
        EngineLog.ClearCaptured();

        Assert.Equal("old", Prefs.GetString("token"));
        Prefs.SetString("token", "new");
        Prefs.Save();
        Prefs.Detach();

        Assert.Equal("new", Prefs.GetString("token"));
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Warning && e.Message.Contains(Prefs.FileName + ".tmp", StringComparison.Ordinal));
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData(120, false)]
    [InlineData(0, true)]
    public void Load_TemporaryFileOfAnotherRun_RemovedOnlyWhenOldEnoughToBeALeftover(int ageSeconds, bool kept)
    {
        // Named as another process on the same folder names its temporary file.
        string other = StorePath + ".999999-0badf00d.tmp";
        File.WriteAllText(other, "half a save");
        // Set after the write, since writing the file would reset its time. A file 120 seconds old
        // is removed, while a fresh one is kept because another process may still be saving
        // through it.
        File.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddSeconds(-ageSeconds));

        // The answer matters less than the load it triggers, which is when leftovers are cleaned
        // up.
        Assert.False(Prefs.HasKey("x"));

        Assert.Equal(kept, File.Exists(other));
    }

    [Fact]
    public void Save_StoreFileCannotBeReplaced_ErrorLineNoExceptionAndNoTemporaryFileLeft()
    {
        // A folder where the store file belongs: every move onto it fails.
        Directory.CreateDirectory(Path.Combine(StorePath, "inside"));
        EngineLog.ClearCaptured();

        Prefs.SetInt("x", 1);
        Prefs.Save();

        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.StartsWith("Prefs: cannot save", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        // The failed save does not drop the value from memory.
        Assert.Equal(1, Prefs.GetInt("x"));
    }

    /// <summary>
    /// The cases are truncated JSON, text that is not JSON, valid JSON whose root is not an object,
    /// and an int entry whose value is text.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"value\":\"x\"}}}")]
    public void Load_DamagedFile_IsSetAsideWithWarningAndStoreStartsEmpty(string content)
    {
        File.WriteAllText(StorePath, content);
        EngineLog.ClearCaptured();

        Assert.False(Prefs.HasKey("a"));

        var aside = Assert.Single(Directory.GetFiles(_dir, Prefs.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(StorePath));
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Warning && e.Message.Contains(aside, StringComparison.Ordinal));
        // Setting the damaged file aside must leave a store that can save and reload again.
        Prefs.SetInt("a", 5);
        Prefs.Save();
        Prefs.Detach();
        Assert.Equal(5, Prefs.GetInt("a"));
    }

    [Fact]
    public void Set_FromManyThreads_KeepsEveryKey()
    {
        Parallel.For(0, 200, i => Prefs.SetInt("key" + i, i));
        Prefs.Save();
        Prefs.Detach();

        for (int i = 0; i < 200; i++)
        {
            // The default of -1 tells a lost key apart from "key0", whose stored value is 0.
            Assert.Equal(i, Prefs.GetInt("key" + i, -1));
        }
    }
}
