/*
 * Checks what GameEnvironment answers when no packaged record exists: its default names, the paths
 * joined from them under the storage folder, and the folders it creates. Its record is static, so
 * it is reset both before and after each test.
 */
using Client.Tests.Base;
using RORariduv;
using ZORuvav;

namespace Client.Tests.Resource;

public sealed class GameEnvironmentTests : ConfigFixture, IDisposable
{
    public GameEnvironmentTests()
    {
        ZORuvavConfig.Instance = new ZORuvavConfig();
        GameEnvironment.ResetForTests();
    }

    [Fact]
    public void Instance_NoPackagedRecord_UsesTheDefaults()
    {
        var record = GameEnvironment.Instance;

        Assert.Same(record, GameEnvironment.Instance);
        Assert.Equal(
            ("Assets/", "AssetDatabase.manifest", "AssemblyFolder/", "AssemblyFile"),
            (record.assetRootFolder, record.assetConfigFile, record.assemblyFolder, record.assemblyFile));
    }

    [Fact]
    public void Paths_NoPackagedRecord_DerivedFromTheStoragePathAndRecreatedWhenDeleted()
    {
        var storage = ZORuvavConfig.Instance.AppStoragePath;
        Assert.StartsWith(Root, storage, StringComparison.Ordinal);

        Assert.Equal(storage, GameEnvironment.StoragePath);
        Assert.Equal(storage + "Assets/", GameEnvironment.AssetRootPath);
        Assert.Equal(storage + "Assets/AssetDatabase.manifest", GameEnvironment.AssetConfigPath);
        Assert.Equal(storage + "Assets/AssemblyFolder/AssemblyFile", GameEnvironment.AssemblyPath);
        Assert.True(Directory.Exists(storage + "Assets/AssemblyFolder/"));

        // Removing the whole tree shows that a later read of the path creates the folder again,
        // not only the first one.
        Directory.Delete(storage + "Assets/", true);
        Assert.Equal(storage + "Assets/", GameEnvironment.AssetRootPath);
        Assert.True(Directory.Exists(storage + "Assets/"));
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands on this hiding
    /// method, which must therefore call the base one itself.
    /// </summary>
    public new void Dispose()
    {
        GameEnvironment.ResetForTests();
        base.Dispose();
    }
}
