/*
 * Checks how platform and data folder settings reach Application. Apply writes static state, so
 * Dispose resets it, then removes the temporary folder if one was made.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

[Collection("Engine")]
public sealed class HostConfigurationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "morvane-hostconfig-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Application.ResetForTests();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Apply_PlatformAndFolder_BothTakeAndNoFolderKeepsTheLastOne()
    {
        // The "." segment is dropped from the stored path, and the null folder in the next call
        // leaves that path in place.
        HostConfiguration.Apply("ios", Path.Combine(_dir, ".", "data"));
        HostConfiguration.Apply("Android", null);

        Assert.Equal(RuntimePlatform.Android, Application.Platform);
        Assert.Equal(Path.Combine(_dir, "data"), Application.PersistentDataPath);
    }

    [Fact]
    public void Apply_UnknownPlatform_ThrowsAndLeavesTheFolder()
    {
        string before = Path.GetFullPath(Path.Combine(_dir, "before"));
        HostConfiguration.Apply(null, before);

        // The platform is refused before the folder is taken, so a failed call changes nothing
        // there.
        Assert.Throws<ArgumentException>(() => HostConfiguration.Apply("symbian", Path.Combine(_dir, "after")));
        Assert.Equal(before, Application.PersistentDataPath);
    }
}
