using System.Security.Cryptography;
using System.Text.Json;
using Engine;

namespace ZORuvav;

/// <summary>
/// Public keys that may sign downloaded modules, from the packaged setting
/// StreamingAssets/Json/trustedModuleKeys.json: a JSON object mapping a key id to the key's
/// SubjectPublicKeyInfo (DER) in base64, for example <c>{ "dev-1": "MFkw..." }</c>. The repository's file
/// holds the development key, packaged by Dev and Test builds; Release and Preview builds package the file
/// named by the MSBuild property MorvaneTrustedModuleKeys, or an empty set without it.
/// Only P-256 keys are taken. Immutable once made; any thread may read it.
/// </summary>
public sealed class TrustedModuleKeys
{
    /// <summary>The setting's path under the streaming-assets folder.</summary>
    public const string RelativePath = "/Json/trustedModuleKeys.json";

    private readonly Dictionary<string, byte[]> _keys;

    private TrustedModuleKeys(Dictionary<string, byte[]> keys, string problem)
    {
        _keys = keys;
        Problem = problem;
    }

    /// <summary>What was wrong with the setting ("" when nothing was); the good entries are still kept.</summary>
    public string Problem { get; }

    /// <summary>Ids of the keys taken.</summary>
    public IReadOnlyCollection<string> KeyIds => _keys.Keys;

    /// <summary>Reads the packaged setting. Never throws: a missing or bad file gives no keys and a <see cref="Problem"/>.</summary>
    public static TrustedModuleKeys LoadPackaged()
    {
        string path = Application.StreamingAssetsPath + RelativePath;
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new TrustedModuleKeys([], "cannot read " + path + ": " + ex.Message);
        }

        return Parse(json);
    }

    /// <summary>Parses the setting's text. Never throws; entries that are no P-256 public key are left out and named in <see cref="Problem"/>.</summary>
    public static TrustedModuleKeys Parse(string json)
    {
        var keys = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var problems = new List<string>();
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return new TrustedModuleKeys(keys, "trusted keys: not a JSON object");
            }

            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String && TryImport(entry.Value.GetString()!, out byte[]? spki))
                {
                    keys[entry.Name] = spki;
                }
                else
                {
                    problems.Add("key \"" + entry.Name + "\" is no P-256 public key");
                }
            }
        }
        catch (JsonException ex)
        {
            return new TrustedModuleKeys(keys, "trusted keys: " + ex.Message);
        }

        return new TrustedModuleKeys(keys, string.Join("; ", problems));
    }

    /// <summary>A key set made from SubjectPublicKeyInfo bytes (tests and tools).</summary>
    /// <exception cref="ArgumentException">A key is no P-256 public key.</exception>
    public static TrustedModuleKeys FromKeys(IEnumerable<KeyValuePair<string, byte[]>> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var map = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach ((string id, byte[] spki) in keys)
        {
            if (!TryImport(Convert.ToBase64String(spki), out byte[]? checkedKey))
            {
                throw new ArgumentException("Key \"" + id + "\" is no P-256 public key.", nameof(keys));
            }

            map[id] = checkedKey;
        }

        return new TrustedModuleKeys(map, "");
    }

    /// <summary>A new ECDSA object for the key, or null when the id is unknown. The caller disposes it.</summary>
    internal ECDsa? Create(string keyId)
    {
        if (!_keys.TryGetValue(keyId, out byte[]? spki))
        {
            return null;
        }

        var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(spki, out _);
        return key;
    }

    private static bool TryImport(string base64, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? spki)
    {
        spki = null;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return false;
        }

        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(bytes, out int read);
            ECParameters parameters = key.ExportParameters(false);
            if (read != bytes.Length || !parameters.Curve.IsNamed || parameters.Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            {
                return false;
            }
        }
        catch (CryptographicException)
        {
            return false;
        }

        spki = bytes;
        return true;
    }
}
