using System.Globalization;

namespace ZORuvav;

public static partial class Diagnostic
{
    // Time, seconds, frame or thread id and ": " for any seconds value, the general format's longest included.
    private const int PrefixRoom = 384;

    // Room for the prefix of every usual line; the rare longer one takes PrefixRoom.
    private const int ShortPrefixRoom = 64;

    private static TimeStamp? s_timeStamp;

    private static readonly FilePrefix s_filePrefix = new();

    // "[HH:mm:ss]" changes once a second; every line of that second shares one string.
    private static string TimeText(DateTime now)
    {
        var second = now.Ticks / TimeSpan.TicksPerSecond;
        var stamp = Volatile.Read(ref s_timeStamp);
        if (stamp is null || stamp.Second != second)
        {
            stamp = new TimeStamp(second, "[" + now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + "]");
            Volatile.Write(ref s_timeStamp, stamp);
        }

        return stamp.Text;
    }

    // "{time}[{seconds}][{frame}]: ", or "[Thread<{id}>]" off the main thread; by hand, as an interpolation
    // costs about as much as the clocks.
    private static bool TryBuildPrefix(Span<char> destination, in LineText line, out int written)
    {
        var rest = destination;
        var fits = PutText(ref rest, TimeText(line.Now)) && PutText(ref rest, "[") && PutValue(ref rest, line.Seconds)
            && PutText(ref rest, line.MainThread ? "][" : "][Thread<") && PutValue(ref rest, line.FrameOrThread)
            && PutText(ref rest, line.MainThread ? "]: " : ">]: ");
        written = destination.Length - rest.Length;
        return fits;
    }

    private static bool PutText(ref Span<char> rest, ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(rest))
        {
            return false;
        }

        rest = rest[text.Length..];
        return true;
    }

    private static bool PutValue<T>(ref Span<char> rest, T value)
        where T : ISpanFormattable
    {
        if (!value.TryFormat(rest, out var count, default, CultureInfo.InvariantCulture))
        {
            return false;
        }

        rest = rest[count..];
        return true;
    }

    private sealed record TimeStamp(long Second, string Text);

    /// <summary>
    /// What one line is made of, read once when the line is logged. The file takes its prefix and message as
    /// they are; a string is made only when the console has someone to give it to.
    /// </summary>
    private readonly ref struct LineText
    {
        public LineText(string message)
        {
            Now = EngineSeams.LocalNow();
            MainThread = EngineSeams.IsMainThread();
            Seconds = new DecimalSeconds(MainThread ? EngineSeams.RealtimeSinceStartup() : QXApplication.realtimeSinceStartup);
            FrameOrThread = MainThread ? EngineSeams.FrameCount() : Environment.CurrentManagedThreadId;
            Message = message ?? string.Empty;
        }

        public DateTime Now { get; }

        public bool MainThread { get; }

        public DecimalSeconds Seconds { get; }

        public int FrameOrThread { get; }

        public string Message { get; }

        public override string ToString()
        {
            Span<char> prefix = stackalloc char[ShortPrefixRoom];
            if (!TryBuildPrefix(prefix, this, out var length))
            {
                prefix = new char[PrefixRoom];
                TryBuildPrefix(prefix, this, out length);
            }

            return string.Concat(prefix[..length], Message);
        }
    }

    /// <summary>
    /// The prefix of the file's last line (under writeLock). Lines of one second, hundredth and frame (or thread)
    /// share it, so most lines of a burst format nothing.
    /// </summary>
    private sealed class FilePrefix
    {
        private readonly char[] _chars = new char[PrefixRoom];
        private int _length;
        private long _second;
        private long _hundredths;
        private int _frameOrThread;
        private bool _mainThread;

        public ReadOnlySpan<char> For(in LineText line)
        {
            var second = line.Now.Ticks / TimeSpan.TicksPerSecond;
            var known = line.Seconds.TryGetHundredths(out var hundredths);
            if (known && _length > 0 && second == _second && hundredths == _hundredths && line.FrameOrThread == _frameOrThread && line.MainThread == _mainThread)
            {
                return _chars.AsSpan(0, _length);
            }

            TryBuildPrefix(_chars, line, out var length);
            (_length, _second, _hundredths, _frameOrThread, _mainThread) = (known ? length : 0, second, hundredths, line.FrameOrThread, line.MainThread);
            return _chars.AsSpan(0, length);
        }
    }

    private readonly struct DecimalSeconds(double value) : ISpanFormattable
    {
        // Seconds since start-up are never negative; anything else takes the general format.
        private bool FitsDecimal => value >= 0 && value < 9e16;

        public string ToString(string? format, IFormatProvider? formatProvider)
        {
            Span<char> buffer = stackalloc char[32];
            return TryFormat(buffer, out var written, default, formatProvider) ? new string(buffer[..written]) : value.ToString("#0.00", CultureInfo.InvariantCulture);
        }

        /// <summary>The text's value in hundredths; false for a value the general format writes.</summary>
        public bool TryGetHundredths(out long hundredths)
        {
            if (!FitsDecimal)
            {
                hundredths = 0;
                return false;
            }

            // The text "#0.00" gives (15 significant digits, then halves away from zero) at a third of its cost.
            hundredths = TryPlainHundredths(value, out var plain) ? plain : (long)(Math.Round((decimal)value, 2, MidpointRounding.AwayFromZero) * 100m);
            return true;
        }

        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
        {
            if (!TryGetHundredths(out var hundredths))
            {
                return value.TryFormat(destination, out charsWritten, "#0.00", CultureInfo.InvariantCulture);
            }

            // Hundredths as a whole number, written with the point put in by hand.
            var whole = hundredths / 100;
            var rest = (int)(hundredths % 100);
            if (!whole.TryFormat(destination, out charsWritten, default, CultureInfo.InvariantCulture) || destination.Length < charsWritten + 3)
            {
                charsWritten = 0;
                return false;
            }

            destination[charsWritten] = '.';
            destination[charsWritten + 1] = (char)('0' + (rest / 10));
            destination[charsWritten + 2] = (char)('0' + (rest % 10));
            charsWritten += 3;
            return true;
        }

        // Below 10^7 s, 15 significant digits keep 8 decimals: cut there, the value moves by under 10^-6 hundredths,
        // so a product more than 10^-5 from a half rounds alike. Others (and larger values) take the decimal path.
        private static bool TryPlainHundredths(double value, out long hundredths)
        {
            hundredths = 0;
            if (value >= 1e7)
            {
                return false;
            }

            var scaled = value * 100;
            var whole = Math.Floor(scaled);
            var fraction = scaled - whole;
            if (Math.Abs(fraction - 0.5) <= 1e-5)
            {
                return false;
            }

            hundredths = (long)whole + (fraction > 0.5 ? 1 : 0);
            return true;
        }
    }
}
