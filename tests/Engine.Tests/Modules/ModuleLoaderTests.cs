/*
 * Checks loading module assemblies from bytes and the test for supplementary metadata. The
 * simulator's own assembly serves as the module, since it is already built and implements an
 * engine interface.
 */
using DeviceSim;
using Engine;
using Engine.Java;

namespace Engine.Tests.Modules;

public sealed class ModuleLoaderTests
{
    // Any built assembly that references the engine serves as a module image.
    private static byte[] ModuleBytes() => File.ReadAllBytes(typeof(DeviceSimulator).Assembly.Location);

    [Fact]
    public void Load_ModuleReferencingEngine_SharesTheLoadedEngineTypes()
    {
        var module = ModuleLoader.Load(ModuleBytes());

        Assert.NotSame(typeof(DeviceSimulator).Assembly, module);
        var runtimeType = module.GetType(typeof(SimulatedJavaRuntime).FullName!, throwOnError: true)!;
        // The loaded copy has the same type name but is a distinct type, while its IJavaRuntime is
        // the engine's own; a second engine copy would make the next check false.
        Assert.NotEqual(typeof(SimulatedJavaRuntime), runtimeType);
        Assert.True(typeof(IJavaRuntime).IsAssignableFrom(runtimeType));
        Assert.False(System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(module)!.IsCollectible);
    }

    [Fact]
    public void Load_NotAnAssembly_Throws() =>
        Assert.Throws<BadImageFormatException>(() => ModuleLoader.Load([1, 2, 3, 4]));

    [Theory]
    [InlineData(true, SupplementaryMetadataResult.Ok)]
    [InlineData(false, SupplementaryMetadataResult.InvalidImage)]
    public void LoadSupplementaryMetadata_Bytes_ChecksForMetadataImage(bool managed, SupplementaryMetadataResult expected)
    {
        // The text starts with MZ as a Windows executable does, so a check of those two letters
        // alone would wrongly accept it.
        byte[] bytes = managed ? ModuleBytes() : "MZ not really an image"u8.ToArray();

        Assert.Equal(expected, ModuleLoader.LoadSupplementaryMetadata(bytes, SupplementaryMetadataMode.SuperSet));
        Assert.Equal(SupplementaryMetadataResult.InvalidImage, ModuleLoader.LoadSupplementaryMetadata([], SupplementaryMetadataMode.SuperSet));
    }
}
