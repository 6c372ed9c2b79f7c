/*
 * Checks how TrustedModuleKeys reads its JSON map of key id to base64 public key, both from a
 * string and from the packaged settings file. Bad entries or a missing file must not throw: they
 * leave keys out and are described in Problem. The LoadPackaged tests redirect the static
 * Application.DataPath to a temporary folder and put it back in a finally block, so later tests
 * see the old path.
 */
using System.Security.Cryptography;
using Engine;
using ZORuvav;

namespace Client.Tests.Assemblies;

[Collection("Diagnostic")]
public sealed class TrustedModuleKeysTests
{
    private static string RepoRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file; Parent is
        // null above the drive root, which ends the loop.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Morvane.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no repository above the tests");
    }

    [Fact]
    public void Parse_GoodAndBadEntries_KeepsOnlyP256Keys()
    {
        using var p256 = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        // One entry per way to fail: a valid key on the wrong curve, text that is not base64, and
        // a value that is not a string.
        string json = "{"
            + "\"good\":\"" + Convert.ToBase64String(p256.ExportSubjectPublicKeyInfo()) + "\","
            + "\"p384\":\"" + Convert.ToBase64String(p384.ExportSubjectPublicKeyInfo()) + "\","
            + "\"junk\":\"not base64!\",\"number\":5}";

        TrustedModuleKeys keys = TrustedModuleKeys.Parse(json);

        // A bad entry costs just itself; the good key survives, and Problem names the three that
        // were dropped.
        Assert.Equal(["good"], keys.KeyIds);
        Assert.Contains("p384", keys.Problem, StringComparison.Ordinal);
        Assert.Contains("junk", keys.Problem, StringComparison.Ordinal);
        Assert.Contains("number", keys.Problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"a\":")]
    public void Parse_NoObject_NoKeysAndAProblem(string json)
    {
        TrustedModuleKeys keys = TrustedModuleKeys.Parse(json);

        Assert.Empty(keys.KeyIds);
        Assert.NotEmpty(keys.Problem);
    }

    [Fact]
    public void LoadPackaged_RepositorySetting_TrustsTheDevelopmentKeyAsDev1()
    {
        string root = RepoRoot();
        string data = Path.Combine(Path.GetTempPath(), "keys-" + Guid.NewGuid().ToString("N"));
        string previous = Application.DataPath;
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "StreamingAssets", "Json"));
            File.Copy(
                Path.Combine(root, "content", "StreamingAssets", "Json", "trustedModuleKeys.json"),
                Path.Combine(data, "StreamingAssets", "Json", "trustedModuleKeys.json"));
            // Must come before LoadPackaged, which takes no path and looks below DataPath.
            Application.DataPath = data;

            TrustedModuleKeys keys = TrustedModuleKeys.LoadPackaged();

            using var devKey = ECDsa.Create();
            devKey.ImportFromPem(File.ReadAllText(Path.Combine(root, "tools", "ModuleSigner", "dev-keys", "DEVELOPMENT-ONLY-module-signing-key.pem")));
            byte[] envelope = global::ModuleSigner.EnvelopeWriter.Sign([1, 2, 3], devKey, "dev-1", "1.0.1");
            Assert.Equal("", keys.Problem);
            // Verifying an envelope signed with the private key proves that the "dev-1" entry in
            // the repository's setting is its matching public half.
            Assert.True(new ModuleSignatureVerifier(keys).Verify(envelope, "1.0.1").IsValid);
        }
        finally
        {
            // Restored before the delete, so the path is put back even if removing the folder
            // throws.
            Application.DataPath = previous;
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void LoadPackaged_NoFile_NoKeysAndAProblem()
    {
        string previous = Application.DataPath;
        try
        {
            // The random folder name is not created, so the settings file cannot exist there.
            Application.DataPath = Path.Combine(Path.GetTempPath(), "nothing-" + Guid.NewGuid().ToString("N"));

            TrustedModuleKeys keys = TrustedModuleKeys.LoadPackaged();

            Assert.Empty(keys.KeyIds);
            Assert.Contains("trustedModuleKeys.json", keys.Problem, StringComparison.Ordinal);
        }
        finally
        {
            Application.DataPath = previous;
        }
    }
}
