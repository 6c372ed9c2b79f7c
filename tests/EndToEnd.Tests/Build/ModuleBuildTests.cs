/*
 * Checks build results on disk instead of running the client. Some tests load the module and
 * metadata images packaged beside the tests, or verify the development server's patch against the
 * packaged keys. Another starts MSBuild through PackagedKeys to learn which key file a given
 * configuration would package, then verifies the same patch with those keys. The tests need a
 * repository checkout above the test output, and a dotnet host for the MSBuild case.
 */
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
        // Climbs from the test output folder until a folder holds the solution file; the parent of
        // a drive root is null, which ends the loop and leads to the exception.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Morvane.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no repository above the tests");
    }

    /// <summary>The keys file a build of the App packages, as its build rule chooses it; the rule's output lines too.</summary>
    private static (string Keys, string Output) PackagedKeys(string configuration, string? keysFile)
    {
        // The dotnet command line sets this variable for the processes it starts, so the rule runs
        // on the same host as the tests; otherwise dotnet is looked up on the path.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = RepoRoot(),
        };
        // The target runs first and the property is printed afterwards, so the value is the one
        // the rule chose. Without node reuse, no build process lingers after the call.
        foreach (string argument in (string[])["msbuild", Path.Combine("src", "App", "App.csproj"), "-nologo", "-v:m", "-nodeReuse:false",
            "-p:Configuration=" + configuration, "-t:MorvaneTrustedKeys", "-getProperty:MorvaneTrustedKeysFile"])
        {
            start.ArgumentList.Add(argument);
        }

        if (keysFile is not null)
        {
            start.ArgumentList.Add("-p:MorvaneTrustedModuleKeys=" + keysFile);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the build rule did not end");
        Assert.True(process.ExitCode == 0, output);
        // The rule's messages and the property value share the output, so the path is taken as the
        // last line that ends in .json and names an existing file.
        string path = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last(l => l.EndsWith(".json", StringComparison.Ordinal) && File.Exists(l));
        return (File.ReadAllText(path), output);
    }

    /// <summary>
    /// The version is a constant, so it is read from metadata without running any code of the
    /// module.
    /// </summary>
    private static object? ModuleVersion(byte[] module)
        => ModuleLoader.Load(module).GetType("Main")!.GetField("ModuleVersion")!.GetRawConstantValue();

    [Theory]
    [InlineData("Debug", false, true)]
    [InlineData("Release", false, false)]
    [InlineData("Release", true, true)]
    public void TrustedKeys_ByBuild_DevPatchAcceptedOnlyWhereItsKeyIsTrusted(string configuration, bool keysGiven, bool accepted)
    {
        string given = Path.Combine(Path.GetTempPath(), "trusted-" + Guid.NewGuid().ToString("N") + ".json");
        // The copy has a unique name, so parallel runs do not collide and the rule gets a path
        // that it could not have chosen by itself.
        File.Copy(Path.Combine(RepoRoot(), "content", "StreamingAssets", "Json", "trustedModuleKeys.json"), given);
        try
        {
            var (keys, output) = PackagedKeys(configuration, keysGiven ? given : null);
            byte[] envelope = File.ReadAllBytes(Path.Combine(RepoRoot(), "content", "DevServer", "hotfix", "1.0.1", "zmhotfix.dll"));

            ModuleVerification result = new ModuleSignatureVerifier(TrustedModuleKeys.Parse(keys)).Verify(envelope, "1.0.1");

            Assert.Equal(accepted, result.IsValid);
            // The notice is expected in just one of the three cases, Release without a given file,
            // which is also the case where the patch is rejected.
            Assert.Equal(configuration == "Release" && !keysGiven, output.Contains("trusts no module signing key", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(given);
        }
    }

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
        // Loads the module bytes that verification returned, not the envelope read from disk,
        // which also carries the signature.
        Assert.Equal("1.0.1", ModuleVersion(result.ModuleBytes!));
    }
}
