using Engine;
using ICSharpCode.SharpZipLib.BZip2;
using ZORuvav;

namespace RORariduv.BsDiff;

/// <summary>
/// Makes and applies binary patches in the bsdiff 4.0 format (header "BSDIFF40", then bzip2-compressed
/// control, diff and extra blocks). <see cref="Apply"/> can carry a zip archive's comment over, so a package
/// whose comment was changed after publishing still takes a patch made against it without the comment.
/// Static; <see cref="GetCompositeSize"/> reports the progress of the running <see cref="Apply"/>.
/// </summary>
public static partial class BinaryPatchUtility
{
    static BinaryPatchUtility() => ProcessState.Register(static () => Volatile.Write(ref s_compositeSize, 0));

    private const long FileSignature = 0x3034464649445342L;
    private const int HeaderSize = 32;
    private const int BufferSize = 1048576;

    private static int s_compositeSize;

    /// <summary>Bytes of new data written by the current (or last) <see cref="Apply"/>.</summary>
    public static int GetCompositeSize() => Volatile.Read(ref s_compositeSize);

    /// <summary>Writes a patch that turns <paramref name="oldData"/> into <paramref name="newData"/>.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    /// <exception cref="ArgumentException">The output cannot seek or cannot be written.</exception>
    public static void Create(byte[] oldData, byte[] newData, Stream output)
    {
        ArgumentNullException.ThrowIfNull(oldData);
        ArgumentNullException.ThrowIfNull(newData);
        ArgumentNullException.ThrowIfNull(output);
        if (!output.CanSeek)
        {
            throw new ArgumentException("Output stream must be seekable.", nameof(output));
        }

        if (!output.CanWrite)
        {
            throw new ArgumentException("Output stream must be writable.", nameof(output));
        }

        // Header: signature, control length, diff length, new size; the lengths are filled in at the end.
        byte[] header = new byte[HeaderSize];
        WriteInt64(FileSignature, header, 0);
        WriteInt64(0, header, 8);
        WriteInt64(0, header, 16);
        WriteInt64(newData.Length, header, 24);

        long startPosition = output.Position;
        output.Write(header, 0, header.Length);

        int[] I = SuffixSort(oldData);

        byte[] db = new byte[newData.Length];
        byte[] eb = new byte[newData.Length];
        int dblen = 0;
        int eblen = 0;

        using (var bz2Stream = new BZip2OutputStream(output) { IsStreamOwner = false })
        {
            // Scan for approximate matches, writing one control triple per match.
            int oldLength = oldData.Length;
            int newLength = newData.Length;
            int scan = 0;
            int pos = 0;
            int len = 0;
            int lastscan = 0;
            int lastpos = 0;
            int lastoffset = 0;
            byte[] triple = new byte[24];

            while (scan < newLength)
            {
                int oldscore = 0;

                for (int scsc = scan += len; scan < newLength; scan++)
                {
                    len = Search(I, oldData, newData, scan, 0, oldLength, out pos);

                    for (; scsc < scan + len; scsc++)
                    {
                        if (scsc + lastoffset < oldLength && oldData[scsc + lastoffset] == newData[scsc])
                        {
                            oldscore++;
                        }
                    }

                    if ((len == oldscore && len != 0) || len > oldscore + 8)
                    {
                        break;
                    }

                    if (scan + lastoffset < oldLength && oldData[scan + lastoffset] == newData[scan])
                    {
                        oldscore--;
                    }
                }

                if (len != oldscore || scan == newLength)
                {
                    // Extend the last match forward.
                    int s = 0;
                    int sf = 0;
                    int lenf = 0;
                    for (int i = 0; lastscan + i < scan && lastpos + i < oldLength;)
                    {
                        if (oldData[lastpos + i] == newData[lastscan + i])
                        {
                            s++;
                        }

                        i++;
                        if ((s * 2) - i > (sf * 2) - lenf)
                        {
                            sf = s;
                            lenf = i;
                        }
                    }

                    // Extend the new match backward.
                    int lenb = 0;
                    if (scan < newLength)
                    {
                        s = 0;
                        int sb = 0;
                        for (int i = 1; scan >= lastscan + i && pos >= i; i++)
                        {
                            if (oldData[pos - i] == newData[scan - i])
                            {
                                s++;
                            }

                            if ((s * 2) - i > (sb * 2) - lenb)
                            {
                                sb = s;
                                lenb = i;
                            }
                        }
                    }

                    // Where both extensions overlap, split them at the best point.
                    if (lastscan + lenf > scan - lenb)
                    {
                        int overlap = (lastscan + lenf) - (scan - lenb);
                        s = 0;
                        int ss = 0;
                        int lens = 0;
                        for (int i = 0; i < overlap; i++)
                        {
                            if (newData[lastscan + lenf - overlap + i] == oldData[lastpos + lenf - overlap + i])
                            {
                                s++;
                            }

                            if (newData[scan - lenb + i] == oldData[pos - lenb + i])
                            {
                                s--;
                            }

                            if (s > ss)
                            {
                                ss = s;
                                lens = i + 1;
                            }
                        }

                        lenf += lens - overlap;
                        lenb -= lens;
                    }

                    for (int i = 0; i < lenf; i++)
                    {
                        db[dblen + i] = (byte)(newData[lastscan + i] - oldData[lastpos + i]);
                    }

                    int extraLength = (scan - lenb) - (lastscan + lenf);
                    for (int i = 0; i < extraLength; i++)
                    {
                        eb[eblen + i] = newData[lastscan + lenf + i];
                    }

                    dblen += lenf;
                    eblen += extraLength;

                    WriteInt64(lenf, triple, 0);
                    WriteInt64(extraLength, triple, 8);
                    WriteInt64((pos - lenb) - (lastpos + lenf), triple, 16);
                    bz2Stream.Write(triple, 0, triple.Length);

                    lastscan = scan - lenb;
                    lastpos = pos - lenb;
                    lastoffset = pos - scan;
                }
            }
        }

        // Control block length.
        long controlEndPosition = output.Position;
        WriteInt64(controlEndPosition - startPosition - HeaderSize, header, 8);

        using (var bz2Stream = new BZip2OutputStream(output) { IsStreamOwner = false })
        {
            bz2Stream.Write(db, 0, dblen);
        }

        // Diff block length.
        long diffEndPosition = output.Position;
        WriteInt64(diffEndPosition - controlEndPosition, header, 16);

        using (var bz2Stream = new BZip2OutputStream(output) { IsStreamOwner = false })
        {
            bz2Stream.Write(eb, 0, eblen);
        }

        long endPosition = output.Position;
        output.Position = startPosition;
        output.Write(header, 0, header.Length);
        output.Position = endPosition;
    }

    /// <summary>
    /// Writes to <paramref name="output"/> the new file made from the old file <paramref name="input"/> and the
    /// patch. <paramref name="openPatchStream"/> is called once per block; each stream must read and seek.
    /// With <paramref name="copyZipComment"/> the old file is read as the same zip archive without its
    /// comment, and the result gets the old archive's comment.
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    /// <exception cref="InvalidOperationException">"Corrupt patch." for a patch that does not read, or a patch stream that does not read or seek.</exception>
    public static void Apply(Stream input, Func<Stream> openPatchStream, Stream output, bool copyZipComment)
    {
        Volatile.Write(ref s_compositeSize, 0);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(openPatchStream);
        ArgumentNullException.ThrowIfNull(output);

        // The first stream gives the header, then reads the control block; the other two the diff and extra blocks.
        Stream headerStream = OpenPatch(openPatchStream);
        long controlLength;
        long diffLength;
        long newSize;
        long patchLength;
        try
        {
            byte[] header;
            try
            {
                patchLength = headerStream.Length;
                header = ReadExactly(headerStream, HeaderSize);
            }
            catch (EndOfStreamException)
            {
                throw Corrupt();
            }

            long signature = ReadInt64(header, 0);
            controlLength = ReadInt64(header, 8);
            diffLength = ReadInt64(header, 16);
            newSize = ReadInt64(header, 24);
            if (signature != FileSignature || controlLength < 0 || diffLength < 0 || newSize < 0)
            {
                throw Corrupt();
            }

            // Both lengths must fit in what the stream holds after the header.
            if (controlLength > patchLength - HeaderSize || diffLength > patchLength - HeaderSize - controlLength)
            {
                throw Corrupt();
            }
        }
        catch
        {
            headerStream.Dispose();
            throw;
        }

        long diffStart = HeaderSize + controlLength;
        long extraStart = diffStart + diffLength;

        byte[]? comment = copyZipComment ? GetComment(input) : null;
        long oldLength = input.Length;
        long commentStart = comment is null ? -1 : oldLength - comment.Length;
        if (comment is not null)
        {
            // The archive without its comment ends where the comment begins.
            oldLength = commentStart;
        }

        using (Stream controlStream = OpenBlock(headerStream, HeaderSize, controlLength))
        using (Stream diffStream = OpenBlock(OpenPatch(openPatchStream), diffStart, diffLength))
        using (Stream extraStream = OpenBlock(OpenPatch(openPatchStream), extraStart, patchLength - extraStart))
        {
            try
            {
                ApplyBlocks(input, oldLength, commentStart, controlStream, diffStream, extraStream, output, newSize);
            }
            catch (Exception e) when (e is EndOfStreamException or ICSharpCode.SharpZipLib.SharpZipBaseException or IndexOutOfRangeException or OverflowException or InvalidDataException)
            {
                throw Corrupt();
            }
        }

        if (comment is not null)
        {
            SetComment(output, comment);
        }
    }

    private static void ApplyBlocks(Stream input, long oldLength, long commentStart, Stream controlStream, Stream diffStream, Stream extraStream, Stream output, long newSize)
    {
        byte[] newData = new byte[BufferSize];
        byte[] oldData = new byte[BufferSize];
        byte[] control = new byte[24];
        long oldPosition = 0;
        long newPosition = 0;
        while (newPosition < newSize)
        {
            ReadExactly(controlStream, control, 0, control.Length);
            long diffLength = ReadInt64(control, 0);
            long extraLength = ReadInt64(control, 8);
            long seek = ReadInt64(control, 16);
            if (diffLength < 0 || extraLength < 0 || diffLength > newSize - newPosition || extraLength > newSize - newPosition - diffLength)
            {
                throw Corrupt();
            }

            // Diff bytes are added to the old bytes at the old position; old bytes outside the old file count as absent.
            while (diffLength > 0)
            {
                int chunk = (int)Math.Min(diffLength, BufferSize);
                ReadExactly(diffStream, newData, 0, chunk);
                long from = Math.Max(oldPosition, 0);
                long to = Math.Min(oldPosition + chunk, oldLength);
                if (from < to)
                {
                    int count = (int)(to - from);
                    input.Position = from;
                    ReadExactly(input, oldData, 0, count, commentStart);
                    int offset = (int)(from - oldPosition);
                    for (int i = 0; i < count; i++)
                    {
                        newData[offset + i] += oldData[i];
                    }
                }

                output.Write(newData, 0, chunk);
                Interlocked.Add(ref s_compositeSize, chunk);
                oldPosition += chunk;
                newPosition += chunk;
                diffLength -= chunk;
            }

            while (extraLength > 0)
            {
                int chunk = (int)Math.Min(extraLength, BufferSize);
                ReadExactly(extraStream, newData, 0, chunk);
                output.Write(newData, 0, chunk);
                Interlocked.Add(ref s_compositeSize, chunk);
                newPosition += chunk;
                extraLength -= chunk;
            }

            oldPosition = checked(oldPosition + seek);
        }
    }

    private static Stream OpenPatch(Func<Stream> openPatchStream)
    {
        Stream stream = openPatchStream() ?? throw new InvalidOperationException("Patch stream must be readable.");
        if (!stream.CanRead)
        {
            stream.Dispose();
            throw new InvalidOperationException("Patch stream must be readable.");
        }

        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new InvalidOperationException("Patch stream must be seekable.");
        }

        return stream;
    }

    /// <summary>A bzip2 reader over one block of a patch stream, which it owns; it reads nothing past the block's end.</summary>
    private static BZip2InputStream OpenBlock(Stream stream, long start, long length)
    {
        try
        {
            stream.Position = start;
            return new BZip2InputStream(new BlockStream(stream, length)) { IsStreamOwner = true };
        }
        catch (Exception e) when (e is EndOfStreamException or ICSharpCode.SharpZipLib.SharpZipBaseException or IndexOutOfRangeException or IOException)
        {
            stream.Dispose();
            throw Corrupt();
        }
    }

    private static InvalidOperationException Corrupt() => new("Corrupt patch.");

    /// <summary>
    /// Fills <paramref name="buffer"/> from the old archive; bytes of its comment-length field (the two bytes
    /// before <paramref name="commentStart"/>) read as 0, as in the archive without its comment.
    /// </summary>
    private static void ReadExactly(Stream stream, byte[] buffer, int offset, int count, long commentStart)
    {
        long position = stream.Position;
        ReadExactly(stream, buffer, offset, count);
        if (commentStart < 0)
        {
            return;
        }

        long fieldStart = Math.Max(commentStart - 2, position);
        long end = Math.Min(commentStart, position + count);
        for (long p = fieldStart; p < end; p++)
        {
            buffer[offset + (int)(p - position)] = 0;
        }
    }

    /// <summary>Reads exactly <paramref name="count"/> bytes into a new array.</summary>
    /// <exception cref="EndOfStreamException">The stream ends first.</exception>
    private static byte[] ReadExactly(Stream stream, int count)
    {
        byte[] buffer = new byte[count];
        ReadExactly(stream, buffer, 0, count);
        return buffer;
    }

    private static void ReadExactly(Stream stream, byte[] buffer, int offset, int count)
    {
        while (count > 0)
        {
            int read = stream.Read(buffer, offset, count);
            if (read == 0)
            {
                throw new EndOfStreamException();
            }

            offset += read;
            count -= read;
        }
    }

    /// <summary>The format's 8-byte sign-magnitude little-endian integer.</summary>
    private static long ReadInt64(byte[] buf, int offset)
    {
        long value = buf[offset + 7] & 0x7F;
        for (int index = 6; index >= 0; index--)
        {
            value *= 256;
            value += buf[offset + index];
        }

        if ((buf[offset + 7] & 0x80) != 0)
        {
            value = -value;
        }

        return value;
    }

    private static void WriteInt64(long value, byte[] buf, int offset)
    {
        ulong magnitude = value < 0 ? (ulong)(-value) : (ulong)value;
        for (int index = 0; index < 8; index++)
        {
            buf[offset + index] = (byte)(magnitude & 0xFF);
            magnitude >>= 8;
        }

        if (value < 0)
        {
            buf[offset + 7] |= 0x80;
        }
    }

    /// <summary>
    /// Read-only view of the next <c>length</c> bytes of a stream; owns the stream. The bzip2 reader may
    /// read ahead, so this keeps it inside its block.
    /// </summary>
    private sealed class BlockStream(Stream inner, long length) : ReadOnlyStreamWrapper(inner)
    {
        private long _remaining = length;

        public override int Read(byte[] buffer, int offset, int count)
        {
            if (_remaining <= 0)
            {
                return 0;
            }

            int read = Inner.Read(buffer, offset, (int)Math.Min(count, _remaining));
            _remaining -= read;
            return read;
        }
    }
}
