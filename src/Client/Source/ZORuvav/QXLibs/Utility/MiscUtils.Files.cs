using ZORuvav;

public static partial class MiscUtils
{
    /// <summary>
    /// Copies a file, making the target's folder when missing; replaces an existing target only when
    /// <paramref name="overwrite"/>. False for an empty path, a missing source or any failure (not logged).
    /// </summary>
    public static bool CopyFile(string? sourcePath, string? targetPath, bool overwrite)
    {
        if (string.IsNullOrEmpty(sourcePath) || string.IsNullOrEmpty(targetPath) || !File.Exists(sourcePath))
        {
            return false;
        }

        try
        {
            string? folder = Path.GetDirectoryName(targetPath);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.Copy(sourcePath, targetPath, overwrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Copies every file of the source tree matching <paramref name="searchPattern"/> (but ".meta" and
    /// ".DS_Store" files) into the target tree; with <paramref name="isReplace"/> an existing target goes first.
    /// A failure ends the copy with an error line.
    /// </summary>
    public static void CopyDirectory(string sourceDirectoryPath, string targetDirectoryPath, bool overwrite, bool isReplace, string searchPattern = "*")
    {
        ArgumentNullException.ThrowIfNull(sourceDirectoryPath);
        ArgumentNullException.ThrowIfNull(targetDirectoryPath);
        try
        {
            if (isReplace && Directory.Exists(targetDirectoryPath))
            {
                Directory.Delete(targetDirectoryPath, true);
            }

            foreach (string file in Directory.GetFiles(sourceDirectoryPath, searchPattern, SearchOption.AllDirectories))
            {
                if (file.EndsWith(".meta", StringComparison.Ordinal) || file.EndsWith(".DS_Store", StringComparison.Ordinal))
                {
                    continue;
                }

                string target = file.Replace('\\', '/').Replace(sourceDirectoryPath, targetDirectoryPath, StringComparison.Ordinal);
                string? folder = Path.GetDirectoryName(target);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                File.Copy(file, target, overwrite);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            GameLanch.LogError("拷贝文件夹失败：" + e);
        }
    }

    /// <summary>Writes the text whole (replacing the file), making its folder; false and an error line on failure.</summary>
    public static bool CreateTextFile(string filePath, string contents) => CreateFile(filePath, path => File.WriteAllText(path, contents));

    /// <summary>Writes the bytes whole (replacing the file), making its folder; false and an error line on failure.</summary>
    public static bool CreateBytesFile(string filePath, byte[] bytes) => CreateFile(filePath, path => File.WriteAllBytes(path, bytes));

    private static bool CreateFile(string filePath, Action<string> write)
    {
        try
        {
            ArgumentException.ThrowIfNullOrEmpty(filePath);
            string? folder = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
            }

            write(filePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            GameLanch.LogError("创建文件失败：" + e);
            return false;
        }
    }
}
