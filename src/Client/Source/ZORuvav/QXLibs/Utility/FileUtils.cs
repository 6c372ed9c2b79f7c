using System.Globalization;
using System.Security.Cryptography;
using Engine;
using ICSharpCode.SharpZipLib.Zip;

namespace ZORuvav;

/// <summary>Static file helpers: existence, deletion, folders, length, CRC-32, MD5, whole-file reads and zip extraction.</summary>
public static class FileUtils
{
    private const int CrcBlockSize = 1048576;
    private const int ZipBufferSize = 4096;

    /// <summary>Whether the file exists.</summary>
    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Whether the directory exists.</summary>
    public static bool IsExistsDirectory(string path) => Directory.Exists(path);

    /// <summary>Deletes the file when it exists; errors pass to the caller.</summary>
    public static void Delete(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>Creates the directory with its parents; a failure is logged as an error and goes no further.</summary>
    public static void CreateDirectory(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
#pragma warning disable CA1031 // Callers go on without the folder; the log tells why.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Diagnostic.Error("FileUtil BwWriteString:" + ex);
        }
    }

    /// <summary>Deletes the directory with its contents when it exists; errors pass to the caller.</summary>
    public static void DeletedDirectory(string foldPath)
    {
        if (Directory.Exists(foldPath))
        {
            Directory.Delete(foldPath, true);
        }
    }

    /// <summary>Length in bytes; -1 when the file does not exist.</summary>
    public static long getFileLength(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : -1;
    }

    /// <summary>CRC-32 of the whole file; 0 when it does not exist. Read errors pass to the caller.</summary>
    public static uint getCRC(string path)
    {
        if (!File.Exists(path))
        {
            return 0;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var length = stream.Length;
        var buffer = new byte[CrcBlockSize];
        var crc = new CRC();
        long total = 0;
        while (total < length)
        {
            var read = stream.Read(buffer, 0, buffer.Length);
            if (read == 0)
            {
                break;
            }

            crc.Update(buffer, 0, (uint)read);
            total += read;
        }

        return crc.GetDigest();
    }

    /// <summary><see cref="getCRC"/> as 8 upper-case hexadecimal digits (00000000 for a missing file).</summary>
    public static string getCRCString(string path) => getCRC(path).ToString("X8", CultureInfo.InvariantCulture);

    /// <summary>
    /// CRC-32 of <paramref name="length"/> bytes from <paramref name="offset"/> (a negative offset counts as 0,
    /// the length is cut at the end of the file). Returns the number of bytes covered; 0 and crc 0 for a
    /// missing file or an empty range. Errors are logged and what was covered until then is returned.
    /// </summary>
    public static long TryGetCRC(string path, out uint crc, long offset, long length)
    {
        crc = 0;
        if (!File.Exists(path))
        {
            return 0;
        }

        long covered = 0;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var fileLength = stream.Length;
            if (length <= 0 || offset >= fileLength)
            {
                return 0;
            }

            if (offset < 0)
            {
                offset = 0;
            }

            if (fileLength - offset < length)
            {
                length = fileLength - offset;
            }

            stream.Seek(offset, SeekOrigin.Begin);
            var buffer = new byte[(int)Math.Min(CrcBlockSize, length)];
            var sum = new CRC();
            while (covered < length)
            {
                var read = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, length - covered));
                if (read == 0)
                {
                    break;
                }

                sum.Update(buffer, 0, (uint)read);
                covered += read;
            }

            crc = sum.GetDigest();
            return covered;
        }
#pragma warning disable CA1031 // The caller gets what was covered; the log tells why.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Diagnostic.Level_Error("FileUtils.TryGetCRC() error : {0}", ex);
            crc = 0;
            return covered;
        }
    }

    /// <summary>MD5 of the file as 32 upper-case hexadecimal digits. Errors pass to the caller.</summary>
    public static string getMD5(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
#pragma warning disable CA5351 // A content fingerprint that servers compare, not a security check.
        return Convert.ToHexString(MD5.HashData(stream));
#pragma warning restore CA5351
    }

    /// <summary>All bytes of the file; null when it does not exist.</summary>
    public static byte[]? getDataFromFile(string filePath) => File.Exists(filePath) ? File.ReadAllBytes(filePath) : null;

    /// <summary>Opens the archive file and extracts it into <paramref name="outFolder"/> (see the other overload).</summary>
    public static void ExtractZipFile(string archiveFileName, string outFolder, string? password)
    {
        var stream = new FileStream(archiveFileName, FileMode.Open, FileAccess.Read, FileShare.Read);
        ZipFile zip;
        try
        {
            zip = new ZipFile(stream) { IsStreamOwner = true };
        }
        catch
        {
            stream.Dispose();
            throw;
        }

        ExtractZipFile(zip, outFolder, password);
    }

    /// <summary>
    /// Extracts the archive's files into <paramref name="outFolder"/>, skipping any entry that would land
    /// outside it. The archive is closed in every case; errors pass to the caller and files already
    /// extracted stay.
    /// </summary>
    public static void ExtractZipFile(ZipFile zip, string outFolder, string? password)
    {
        ArgumentNullException.ThrowIfNull(zip);
        ArgumentNullException.ThrowIfNull(outFolder);
        try
        {
            EngineLog.Log("ExtractZipFile outFolder:" + outFolder);
            if (!Directory.Exists(outFolder))
            {
                Directory.CreateDirectory(outFolder);
            }

            if (!string.IsNullOrEmpty(password))
            {
                zip.Password = password;
            }

            var root = Path.GetFullPath(outFolder);
            var buffer = new byte[ZipBufferSize];
            foreach (ZipEntry entry in zip)
            {
                if (!entry.IsFile)
                {
                    continue;
                }

                if (PathGuard.ResolveInside(root, entry.Name.Replace('\\', '/')) is not { } target)
                {
                    continue;
                }

                var folder = Path.GetDirectoryName(target);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                using var input = zip.GetInputStream(entry);
                using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
                int read;
                while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    output.Write(buffer, 0, read);
                }
            }
        }
        finally
        {
            zip.IsStreamOwner = true;
            zip.Close();
        }
    }
}
