using ZORuvav;

namespace Client.Tests.ModuleSigner;

public sealed class ModuleSignerToolTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "signer-" + Guid.NewGuid().ToString("N"));

    public ModuleSignerToolTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = global::ModuleSigner.Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private ModuleSignatureVerifier VerifierFromPublicKeyFile(string keyFile)
    {
        string pem = File.ReadAllText(keyFile + ".pub");
        using var key = System.Security.Cryptography.ECDsa.Create();
        key.ImportFromPem(pem);
        return new ModuleSignatureVerifier(TrustedModuleKeys.FromKeys([new("k1", key.ExportSubjectPublicKeyInfo())]));
    }

    [Fact]
    public void KeygenThenSign_InPlace_VerifiesAndReturnsTheModule()
    {
        string keyFile = Path.Combine(_dir, "keys", "signing.pem");
        string module = Path.Combine(_dir, "zmhotfix.dll");
        byte[] original = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(module, original);

        var keygen = Run("keygen", "--out", keyFile);
        var sign = Run("sign", "--key", keyFile, "--key-id", "k1", "--version", "1.0.1", "--in", module, "--out", module);

        Assert.Equal(0, keygen.Code);
        Assert.Equal(0, sign.Code);
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", File.ReadAllText(keyFile), StringComparison.Ordinal);
        ModuleVerification result = VerifierFromPublicKeyFile(keyFile).Verify(File.ReadAllBytes(module), "1.0.1");
        Assert.True(result.IsValid, result.Reason);
        Assert.Equal(original, result.ModuleBytes);
    }

    [Fact]
    public void Sign_TamperedCopy_Refused()
    {
        string keyFile = Path.Combine(_dir, "signing.pem");
        string module = Path.Combine(_dir, "in.dll");
        string signed = Path.Combine(_dir, "out", "zmhotfix.dll");
        File.WriteAllBytes(module, [1, 2, 3, 4, 5]);
        Run("keygen", "--out", keyFile);
        Run("sign", "--key", keyFile, "--key-id", "k1", "--version", "2.0.0", "--in", module, "--out", signed);

        byte[] tampered = File.ReadAllBytes(signed);
        tampered[^3] ^= 0x10;

        Assert.Equal(ModuleVerificationStatus.BadSignature, VerifierFromPublicKeyFile(keyFile).Verify(tampered, "2.0.0").Status);
    }

    [Theory]
    [InlineData(2, "sign", "--key", "x.pem")]
    [InlineData(2, "frobnicate", "--out", "x")]
    [InlineData(2)]
    [InlineData(1, "sign", "--key", "missing.pem", "--key-id", "k1", "--version", "1", "--in", "missing.dll", "--out", "o.dll")]
    public void Run_BadArguments_NonZeroWithMessage(int expected, params string[] args)
    {
        var result = Run(args);

        Assert.Equal(expected, result.Code);
        Assert.StartsWith("ModuleSigner:", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Sign_KeyIdWithBadCharacter_RefusedWithoutOutput()
    {
        string keyFile = Path.Combine(_dir, "signing.pem");
        string module = Path.Combine(_dir, "in.dll");
        string signed = Path.Combine(_dir, "out.dll");
        File.WriteAllBytes(module, [1]);
        Run("keygen", "--out", keyFile);

        var result = Run("sign", "--key", keyFile, "--key-id", "bad id", "--version", "1.0.1", "--in", module, "--out", signed);

        Assert.Equal(1, result.Code);
        Assert.False(File.Exists(signed));
    }
}
