using System.Buffers.Binary;

namespace ZORuvav;

/// <summary>
/// The fragment list of a segmented download. Claims and releases take the manager's lock; the other
/// readers see counts that may be a moment old. Progress is saved to and resumed from a small file of
/// little-endian integers: version 2, download id, count, then five integers per fragment.
/// </summary>
public class FlagmentManager
{
    private const int FormatVersion = 2;
    private const int HeaderSize = 12;
    private const int RecordSize = 20;
    private const long TicksPerSecond = 10_000_000;

    private readonly Lock _lock = new();
    private volatile bool _exit;

    /// <summary>Splits <paramref name="fileSize"/> bytes into fragments of <paramref name="flagmentSize"/>; only the last can be shorter. 0 or less: an empty list.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="flagmentSize"/> is not positive for a positive file size.</exception>
    public FlagmentManager(int fileSize, int flagmentSize)
    {
        if (fileSize <= 0)
        {
            return;
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(flagmentSize);
        int start = 0;
        for (int index = 0; start < fileSize; index++)
        {
            int size = Math.Min(flagmentSize, fileSize - start);
            flagList.Add(new DownFlagment(index, size, start, start + size - 1, 0));
            start += size;
        }
    }

    public List<DownFlagment> flagList { get; } = [];

    /// <summary>Set by <see cref="close"/>; workers stop at their next check.</summary>
    public bool Exit => _exit;

    public int lastDownloadedCount { get; private set; }

    /// <summary>Time of the last speed reading, in 100 ns ticks; 0 until the first.</summary>
    public long lastCountTime { get; private set; }

    /// <summary>The last speed, in KiB per second.</summary>
    public int lastNetworkSpeed { get; private set; }

    /// <summary>Claims the first fragment neither held nor complete; null when closed or none is left.</summary>
    public DownFlagment? fetchNextFlagment()
    {
        if (_exit)
        {
            return null;
        }

        lock (_lock)
        {
            foreach (DownFlagment flagment in flagList)
            {
                if (_exit)
                {
                    return null;
                }

                if (!flagment.Downloading && !flagment.IsComplete)
                {
                    flagment.Downloading = true;
                    return flagment;
                }
            }
        }

        return null;
    }

    public void releaseFlagment(DownFlagment? flagment)
    {
        if (flagment is null)
        {
            return;
        }

        lock (_lock)
        {
            flagment.Downloading = false;
        }
    }

    public int getDownloadingFlagmentCount()
    {
        lock (_lock)
        {
            return flagList.Count(f => f.Downloading);
        }
    }

    public int getFlagmentCount() => flagList.Count;

    public DownFlagment? getFlagmentAt(int index) => index >= 0 && index < flagList.Count ? flagList[index] : null;

    public int getDownloadedCount() => flagList.Sum(f => f.mDownloadedCount);

    public int getTotalSize() => flagList.Sum(f => f.mFlagmentSizeTotal);

    public void close() => _exit = true;

    /// <summary>KiB per second since the last reading; readings less than a second apart answer the last value, the first answers 0.</summary>
    public int getNetworkSpeed()
    {
        int total = getDownloadedCount();
        long now = DateTime.UtcNow.Ticks;
        if (lastCountTime == 0)
        {
            lastDownloadedCount = total;
            lastCountTime = now;
            return 0;
        }

        long elapsed = now - lastCountTime;
        if (elapsed < TicksPerSecond)
        {
            return lastNetworkSpeed;
        }

        lastNetworkSpeed = (int)(((total - lastDownloadedCount) / 1024) / (float)((double)elapsed / TicksPerSecond));
        lastDownloadedCount = total;
        lastCountTime = now;
        return lastNetworkSpeed;
    }

    /// <summary>Writes the progress file (opened or created, not truncated); false, logged, on failure.</summary>
    public bool SerializeToFile(string path, int guid)
    {
        try
        {
            byte[] bytes = new byte[HeaderSize + (RecordSize * flagList.Count)];
            Span<byte> span = bytes;
            BinaryPrimitives.WriteInt32LittleEndian(span, FormatVersion);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], guid);
            BinaryPrimitives.WriteInt32LittleEndian(span[8..], flagList.Count);
            for (int k = 0; k < flagList.Count; k++)
            {
                DownFlagment f = flagList[k];
                Span<byte> record = span.Slice(HeaderSize + (RecordSize * k), RecordSize);
                BinaryPrimitives.WriteInt32LittleEndian(record, f.mFlagmentIndex);
                BinaryPrimitives.WriteInt32LittleEndian(record[4..], f.mFlagmentSizeTotal);
                BinaryPrimitives.WriteInt32LittleEndian(record[8..], f.mStartRange);
                BinaryPrimitives.WriteInt32LittleEndian(record[12..], f.mEndRange);
                BinaryPrimitives.WriteInt32LittleEndian(record[16..], f.mDownloadedCount);
            }

            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            file.Write(bytes);
            file.Flush(true);
            return true;
        }
#pragma warning disable CA1031 // The caller gets false and the reason is logged.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Diagnostic.Log("[ERROR]SerializeToFile path:" + path + " exception:" + e);
            return false;
        }
    }

    /// <summary>
    /// Appends the fragments saved under <paramref name="guid"/> (use a manager made with size 0). The whole
    /// file is checked first: records contiguous from byte 0 with consistent sizes and counts. Any mismatch
    /// answers false, logged, with nothing appended.
    /// </summary>
    public bool DeserializeFromFile(string path, int guid)
    {
        try
        {
            byte[] bytes;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                if (file.Length < HeaderSize)
                {
                    throw new EndOfStreamException("The progress file is shorter than its header.");
                }

                byte[] header = new byte[HeaderSize];
                file.ReadExactly(header);
                int saved = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(4));
                if (saved != guid)
                {
                    Diagnostic.Log("[ERROR]DeserializeFromFile saved_guid:" + saved + " guid:" + guid);
                    return false;
                }

                int count = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(8));
                if (count < 0 || count > (file.Length - HeaderSize) / RecordSize)
                {
                    throw new InvalidDataException("The progress file announces " + count + " records for " + file.Length + " bytes.");
                }

                bytes = new byte[count * RecordSize];
                file.ReadExactly(bytes);
            }

            var read = new List<DownFlagment>(bytes.Length / RecordSize);
            long expectedStart = 0;
            for (int k = 0; k < bytes.Length / RecordSize; k++)
            {
                ReadOnlySpan<byte> record = bytes.AsSpan(k * RecordSize, RecordSize);
                int index = BinaryPrimitives.ReadInt32LittleEndian(record);
                int size = BinaryPrimitives.ReadInt32LittleEndian(record[4..]);
                int start = BinaryPrimitives.ReadInt32LittleEndian(record[8..]);
                int end = BinaryPrimitives.ReadInt32LittleEndian(record[12..]);
                int downloaded = BinaryPrimitives.ReadInt32LittleEndian(record[16..]);
                if (index != k || start != expectedStart || start > end || (long)end - start + 1 != size || downloaded < 0 || downloaded > size)
                {
                    throw new InvalidDataException("Progress record " + k + " is inconsistent: index " + index + ", size " + size + ", range " + start + "-" + end + ", downloaded " + downloaded + ".");
                }

                expectedStart = (long)end + 1;
                read.Add(new DownFlagment(index, size, start, end, downloaded));
            }

            flagList.AddRange(read);
            int total = getTotalSize();
            int done = getDownloadedCount();
            Diagnostic.Log("DeserializeFromFile DownloadCount:" + done + " (" + (int)(done * 100f / total) + "%)");
            return true;
        }
#pragma warning disable CA1031 // A missing, short or inconsistent file answers false.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Diagnostic.Log("[ERROR]DeserializeFromFile path:" + path + " exception:" + e);
            return false;
        }
    }
}
