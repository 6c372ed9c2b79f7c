namespace ZORuvav;

public static partial class Diagnostic
{
    /// <summary>
    /// Copies the current log file into <see cref="DownloadFolder"/> (replacing a file of the same name) and
    /// tells the user where it went with a common tip; a missing log file is told the same way. Main thread only.
    /// </summary>
    public static void DownloadLog()
    {
        var source = CurrentFilePath;
        if (string.IsNullOrEmpty(source) || !File.Exists(source))
        {
            GameLanch.ShowCommonTips("日志文件为空", 2f);
            return;
        }

        var target = DownloadFolder + Path.GetFileName(source);
        CloseLogFile();
        if (!MiscUtils.CopyFile(source, target, true))
        {
            // A copy that did not happen is no download: no tip that says it is.
            Error("DownloadLog copy failed: " + target);
            return;
        }

        GameLanch.ShowCommonTips("文件已下载至 " + target, 5f);
    }
}
