using System.Security.Cryptography;

namespace ModuleSigner;

/// <summary>Key pair files: the private key as PKCS#8 PEM, the public key as SubjectPublicKeyInfo PEM beside it.</summary>
internal static class KeyFiles
{
    /// <summary>The public key file written beside a private key file.</summary>
    public static string PublicPath(string privatePath) => privatePath + ".pub";

    /// <summary>Makes a P-256 key pair and writes both files; returns the public key's SubjectPublicKeyInfo in base64.</summary>
    public static string Generate(string privatePath)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(privatePath));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(privatePath, key.ExportPkcs8PrivateKeyPem() + "\n");
        File.WriteAllText(PublicPath(privatePath), key.ExportSubjectPublicKeyInfoPem() + "\n");
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>Reads a PKCS#8 PEM private key.</summary>
    /// <exception cref="CryptographicException">The file holds no usable key.</exception>
    public static ECDsa LoadPrivate(string privatePath)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(privatePath));
            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }
}
