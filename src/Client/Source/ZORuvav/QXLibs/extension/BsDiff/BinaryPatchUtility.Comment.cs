using Engine;
using ZORuvav;

namespace RORariduv.BsDiff;

public static partial class BinaryPatchUtility
{
    // The end-of-central-directory record: "PK", 5, 6 and 18 more bytes, the last two the comment length.
    private const int EocdSize = 22;
    private const int MaxCommentLength = 65535;

    /// <summary>The archive comment of a zip stream: empty when it has none, null (with a console error) when the stream does not read or holds no end record.</summary>
    public static byte[]? GetComment(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead || !stream.CanSeek)
        {
            EngineLog.Error("CetComment Error, Stream Cann't Read");
            return null;
        }

        long recordPosition = FindEndRecord(stream, out int commentLength);
        if (recordPosition < 0)
        {
            EngineLog.Error("CetComment Error, EOCD Not Found");
            return null;
        }

        long saved = stream.Position;
        byte[] comment = new byte[commentLength];
        stream.Position = recordPosition + EocdSize;
        ReadExactly(stream, comment, 0, commentLength);
        stream.Position = saved;
        return comment;
    }

    /// <summary>Replaces the archive comment of a zip stream; failures leave the stream as it was (console error).</summary>
    public static void SetComment(Stream stream, byte[] comment)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (comment is null)
        {
            return;
        }

        if (!stream.CanWrite)
        {
            EngineLog.Error("SetComment Error, Stream Cann't Write");
            return;
        }

        if (comment.Length > MaxCommentLength)
        {
            EngineLog.Error("SetComment Error, Comment Size Overflow");
            return;
        }

        long recordPosition = stream.CanRead && stream.CanSeek ? FindEndRecord(stream, out _) : -1;
        if (recordPosition < 0)
        {
            EngineLog.Error("SetComment Error, EOCD Not Found");
            return;
        }

        stream.Position = recordPosition + EocdSize - 2;
        stream.WriteByte((byte)(comment.Length & 0xFF));
        stream.WriteByte((byte)(comment.Length >> 8));
        stream.Write(comment, 0, comment.Length);
        stream.SetLength(stream.Position);
    }

    /// <summary>
    /// Gives the archive at <paramref name="_fullPackagePathUncomment"/> the comment of the one at
    /// <paramref name="LOCAL_PACKAGE_PATH"/>, then moves it to <paramref name="_fullPackagePath"/>. Failures are logged.
    /// </summary>
#pragma warning disable CA1707, IDE1006 // The parameter names are the script layer's.
    public static void ResetComment(string LOCAL_PACKAGE_PATH, string _fullPackagePathUncomment, string _fullPackagePath)
#pragma warning restore CA1707, IDE1006
    {
        try
        {
            using (var local = new FileStream(LOCAL_PACKAGE_PATH, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var uncommented = new FileStream(_fullPackagePathUncomment, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                SetComment(uncommented, GetComment(local)!);
            }

            Diagnostic.Log("ResetComment Move");
            File.Move(_fullPackagePathUncomment, _fullPackagePath, overwrite: true);
        }
#pragma warning disable CA1031 // Every failure is logged and ends the operation.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Diagnostic.Error(e.ToString());
        }
    }

    /// <summary>Position of the end record whose comment length matches the bytes after it exactly; -1 when there is none.</summary>
    private static long FindEndRecord(Stream stream, out int commentLength)
    {
        commentLength = 0;
        long saved = stream.Position;
        long length = stream.Length;
        int tailLength = (int)Math.Min(length, EocdSize + MaxCommentLength);
        byte[] tail = new byte[tailLength];
        stream.Position = length - tailLength;
        ReadExactly(stream, tail, 0, tailLength);
        stream.Position = saved;

        for (int i = tailLength - EocdSize; i >= 0; i--)
        {
            if (tail[i] == 'P' && tail[i + 1] == 'K' && tail[i + 2] == 5 && tail[i + 3] == 6)
            {
                int declared = tail[i + EocdSize - 2] | (tail[i + EocdSize - 1] << 8);
                if (declared == tailLength - i - EocdSize)
                {
                    commentLength = declared;
                    return length - tailLength + i;
                }
            }
        }

        return -1;
    }
}
