using System.Reflection;
using Engine;
using ZORuvav;

namespace EndToEnd.Tests.Build;

/// <summary>What the App's build leaves for the launcher: the packaged module with its metadata images, and the signed patch.</summary>
public class ModuleBuildTests
{
    private static readonly string s_hotfix = Path.Combine(AppContext.BaseDirectory, "Data", "StreamingAssets", "hotfix");

    private static string RepoRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Morvane.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no repository above the tests");
    }

    private static object? ModuleVersion(byte[] module)
        => ModuleLoader.Load(module).GetType("Main")!.GetField("ModuleVersion")!.GetRawConstantValue();

    [Fact]
    public void PackagedModule_LoadsAsVersion100()
    {
        Assert.Equal("1.0.0", ModuleVersion(File.ReadAllBytes(Path.Combine(s_hotfix, "zmhotfix.dll"))));
    }

    [Theory]
    [InlineData("System.Collections.dll")]
    [InlineData("mscorlib.dll")]
    [InlineData("System.dll")]
    public void MetadataImage_BesideTheModule_Accepted(string name)
    {
        byte[] image = File.ReadAllBytes(Path.Combine(s_hotfix, name));

        Assert.Equal(SupplementaryMetadataResult.Ok, ModuleLoader.LoadSupplementaryMetadata(image, SupplementaryMetadataMode.SuperSet));
    }

    [Fact]
    public void DevServerPatch_SignedWithTheDevelopmentKey_VerifiesAndLoadsAsVersion101()
    {
        string keys = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "StreamingAssets", "Json", "trustedModuleKeys.json"));
        byte[] envelope = File.ReadAllBytes(Path.Combine(RepoRoot(), "content", "DevServer", "hotfix", "1.0.1", "zmhotfix.dll"));

        ModuleVerification result = new ModuleSignatureVerifier(TrustedModuleKeys.Parse(keys)).Verify(envelope, "1.0.1");

        Assert.True(result.IsValid, result.Reason);
        Assert.Equal("dev-1", result.KeyId);
        Assert.Equal("1.0.1", ModuleVersion(result.ModuleBytes!));
    }
}
