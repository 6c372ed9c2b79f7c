using System.Collections;
using System.Globalization;
using Engine;
using RORariduv;

namespace ZORuvav;

/// <summary>
/// Checks the module stored with the content update against the update's catalogue before the alternate
/// launcher loads it: a module is kept only when the catalogue is newer than the packaged resources and names
/// the module's CRC-32; otherwise it is deleted (the catalogue as well, unless it is newer and names no CRC).
/// </summary>
public class AssetChecker : Component
{
    /// <summary>Block size of the CRC read.</summary>
    public const int CrcBlockSize = 1048576;

    private bool _complete;
    private int _version;
    private long _crc;
    private long _assemblyCrc;

    /// <summary>True once the check has ended (files kept or deleted).</summary>
    public bool Complete => _complete;

    /// <summary>The catalogue's version (line 1 after the first "="); 0 when none reads.</summary>
    internal int Version => _version;

    /// <summary>The standard CRC-32 of the file, read in 1 MiB blocks; 0 when it is missing or cannot be read.</summary>
    public static long GetAssemblyCRC(string path)
    {
        if (!File.Exists(path))
        {
            return 0;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            byte[] buffer = new byte[CrcBlockSize];
            var crc = new System.IO.Hashing.Crc32();
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                crc.Append(buffer.AsSpan(0, read));
            }

            return crc.GetCurrentHashAsUInt32();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Reads the catalogue's first two lines and the stored module's CRC.</summary>
    public void Init()
    {
        string catalogue = GameEnvironment.AssetConfigPath;
        if (File.Exists(catalogue))
        {
            try
            {
                using var reader = new StreamReader(catalogue);
                string? first = reader.ReadLine();
                int equals = first?.IndexOf('=', StringComparison.Ordinal) ?? -1;
                if (equals >= 0 && int.TryParse(first![(equals + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int version))
                {
                    _version = version;
                    string? second = reader.ReadLine();
                    if (!string.IsNullOrEmpty(second))
                    {
                        _crc = Convert.ToInt64(second, 16);
                    }
                }
                else
                {
                    _version = 0;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or OverflowException)
            {
                _version = 0;
                _crc = 0;
            }
        }

        _assemblyCrc = GetAssemblyCRC(GameEnvironment.AssemblyPath);
    }

    /// <summary>Reads the version files, then keeps or deletes the stored module and the catalogue.</summary>
    public IEnumerator Check()
    {
        yield return VersionInfo.Initialize();

        bool newer = VersionInfo.ResourceVersionCode < _version;
        if (newer && _crc != 0 && _crc == _assemblyCrc)
        {
            _complete = true;
            yield break;
        }

        AssemblyLoader.DeleteStoredModule(GameEnvironment.AssemblyPath);

        // A newer catalogue that names no module checksum stays: only its module is dropped.
        string catalogue = GameEnvironment.AssetConfigPath;
        if (!(newer && _crc == 0) && File.Exists(catalogue))
        {
            try
            {
                File.Delete(catalogue);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostic.Error("AssetChecker cannot delete " + catalogue + ": " + e.Message);
            }
        }

        _complete = true;
    }

    protected override void OnFirstFrame()
    {
        Init();
        StartRoutine(Check());
    }
}
