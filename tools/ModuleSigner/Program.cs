/*
 * Parses a command with its option pairs and either makes a key pair or signs a module into an
 * envelope. Run collects the options, picks the command and turns expected failures into exit code
 * 1; Usage gives 2 for a malformed command line. Signing reads the module and the key, has
 * EnvelopeWriter build the envelope in memory, and only then touches the target path.
 */
using System.Security.Cryptography;

namespace ModuleSigner;

/// <summary>
/// ModuleSigner keygen --out KEYFILE
/// ModuleSigner sign --key KEYFILE --key-id ID --version V --in MODULE --out ENVELOPE
/// </summary>
internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its writers as parameters, so the command logic does not depend on the console.
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0)
        {
            return Usage(error, "no command");
        }

        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Starts after the command and steps by pairs: in "sign --key k" i is 1 and the value is
        // at 2. A name without a value is rejected.
        for (var i = 1; i < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                return Usage(error, "bad argument " + args[i]);
            }

            // A repeated option overwrites the earlier value and does not raise the count.
            options[args[i]] = args[i + 1];
        }

        try
        {
            switch (args[0])
            {
                // The exact count together with the name lookups rules out extra options: one
                // unknown name makes the guard fail and leads to the usage text.
                case "keygen" when options.Count == 1 && options.TryGetValue("--out", out string? keyFile):
                    string spki = KeyFiles.Generate(keyFile);
                    output.WriteLine("private key: " + keyFile);
                    output.WriteLine("public key:  " + KeyFiles.PublicPath(keyFile));
                    output.WriteLine("trusted key value (SubjectPublicKeyInfo, base64): " + spki);
                    return 0;
                case "sign" when options.Count == 5
                    && options.TryGetValue("--key", out string? key)
                    && options.TryGetValue("--key-id", out string? keyId)
                    && options.TryGetValue("--version", out string? version)
                    && options.TryGetValue("--in", out string? input)
                    && options.TryGetValue("--out", out string? target):
                    Sign(key, keyId, version, input, target);
                    output.WriteLine($"signed {input} as {keyId} version {version} -> {target}");
                    return 0;
                default:
                    return Usage(error, "unknown command or missing options");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            error.WriteLine("ModuleSigner: " + ex.Message);
            return 1;
        }
    }

    private static void Sign(string keyFile, string keyId, string version, string input, string target)
    {
        byte[] module = File.ReadAllBytes(input);
        using ECDsa key = KeyFiles.LoadPrivate(keyFile);
        byte[] envelope = EnvelopeWriter.Sign(module, key, keyId, version);
        // The full path gives even a bare file name a folder; the result is null only for a root
        // path.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(target));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        // Written beside and renamed, so signing a module onto its own path never reads a half-written file.
        string temporary = target + ".tmp";
        File.WriteAllBytes(temporary, envelope);
        // The temporary file lies in the target's folder, so this is a rename there. If the write
        // before it fails, an existing target stays as it was.
        File.Move(temporary, target, overwrite: true);
    }

    private static int Usage(TextWriter error, string problem)
    {
        error.WriteLine("ModuleSigner: " + problem);
        error.WriteLine("usage: ModuleSigner keygen --out KEYFILE");
        error.WriteLine("       ModuleSigner sign --key KEYFILE --key-id ID --version V --in MODULE --out ENVELOPE");
        return 2;
    }
}
