/*
 * Builds the SimulatedJavaClass whose members answer from the host machine: memory from
 * ProcessMemory, storage from the matching DriveInfo, while restart and share are forwarded to the
 * simulator. Create only builds the definition; it answers calls once it is registered with a
 * runtime. Unusable paths are raised as Java IllegalArgumentException, which SimulatedJavaRuntime
 * passes on with its class intact.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Java;

namespace DeviceSim;

/// <summary>
/// The framework's Java utility class on the simulated phone: memory figures (kilobytes) from this
/// process, storage sizes (bytes) from the file system, restart and share.
/// </summary>
public static class ZORuvavUtilClass
{
    public const string ClassName = "com/quorine/zoruvav/utils/ZORuvavUtil";

    public static SimulatedJavaClass Create(DeviceSimulator simulator)
    {
        ArgumentNullException.ThrowIfNull(simulator);
        // Each memory call takes a fresh reading, so figures from separate calls need not add up.
        // They are boxed as int, while the storage sizes are boxed as long; a direct unboxing cast
        // must use the matching type.
        return new SimulatedJavaClass(ClassName)
            .StaticMethod("GetTotalPssMemory", _ => ProcessMemory.Read().TotalKb)
            .StaticMethod("GetOtherPssMemory", _ => ProcessMemory.Read().OtherKb)
            .StaticMethod("GetNativePssMemory", _ => ProcessMemory.Read().NativeKb)
            .StaticMethod("GetAvailableSize", args => Storage(args).AvailableFreeSpace)
            .StaticMethod("GetTotalSize", args => Storage(args).TotalSize)
            .StaticMethod("RestartApplication", _ =>
            {
                simulator.Restart();
                return null;
            })
            .StaticMethod("ShareFile", args =>
            {
                simulator.Share(PathArgument(args));
                return null;
            });
    }

    /// <summary>
    /// A null, a non-text value or any other number of arguments fails the pattern and becomes the
    /// Java exception.
    /// </summary>
    private static string PathArgument(object?[] args) =>
        args.Length == 1 && args[0] is string path ? path : throw new JavaException("java.lang.IllegalArgumentException", "expected one text argument (a path)");

    /// <summary>The mounted file system holding the path: the drive with the longest matching root.</summary>
    private static DriveInfo Storage(object?[] args)
    {
        var path = PathArgument(args);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new JavaException("java.lang.IllegalArgumentException", "Invalid path: " + path);
        }

        // The path must exist as a file or folder; otherwise a mistyped path would still match a
        // drive and report its sizes.
        if (!Directory.Exists(full) && !File.Exists(full))
        {
            throw new JavaException("java.lang.IllegalArgumentException", "Invalid path: " + path);
        }

        DriveInfo? best = null;
        foreach (var drive in DriveInfo.GetDrives())
        {
            string root = drive.RootDirectory.FullName;
            // The separator keeps the match on whole folder names: root "/data" holds "/data" and
            // "/data/x" but not "/database". Root "/" holds every path.
            bool inside = full.Equals(root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) || full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || root == "/";
            // With "/" and "/data" both mounted, "/data/x" picks "/data" whatever order the drives
            // come in. Drives that are not ready are passed over, since reading their sizes would
            // throw.
            if (inside && drive.IsReady && (best is null || root.Length > best.RootDirectory.FullName.Length))
            {
                best = drive;
            }
        }

        return best ?? throw new JavaException("java.lang.IllegalArgumentException", "Invalid path: " + path);
    }

    private readonly record struct ProcessMemory(int TotalKb, int NativeKb, int OtherKb)
    {
        public static ProcessMemory Read()
        {
            long managedKb = GC.GetTotalMemory(false) / 1024;
            long totalKb, anonKb;
            var status = ReadStatus();
            if (status is { } s)
            {
                totalKb = s.RssKb;
                anonKb = s.AnonKb;
            }
            else
            {
                // Taken where the status file is missing or has no VmRSS line; working set and
                // private bytes stand for the resident and anonymous figures.
                using var self = Process.GetCurrentProcess();
                totalKb = self.WorkingSet64 / 1024;
                anonKb = self.PrivateMemorySize64 / 1024;
            }

            // Native is anonymous memory less the managed heap, and other is what remains. Total
            // 80000, anonymous 50000 and managed 20000 give native 30000 and other 30000. The
            // limits keep both from going negative when the managed figure exceeds the anonymous
            // one.
            long nativeKb = Math.Clamp(anonKb - managedKb, 0, totalKb);
            long otherKb = Math.Max(0, totalKb - nativeKb - managedKb);
            return new ProcessMemory(Clamp(totalKb), Clamp(nativeKb), Clamp(otherKb));
        }

        /// <summary>
        /// Caps at int.MaxValue, as a plain cast could wrap to a negative number.
        /// </summary>
        private static int Clamp(long kb) => (int)Math.Min(int.MaxValue, kb);

        private static (long RssKb, long AnonKb)? ReadStatus()
        {
            const string StatusPath = "/proc/self/status";
            if (!File.Exists(StatusPath))
            {
                return null;
            }

            long rss = -1, anon = -1;
            foreach (var line in File.ReadLines(StatusPath))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    rss = Kb(line);
                }
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                {
                    anon = Kb(line);
                }
            }

            // Without an RssAnon line, the whole resident size counts as anonymous.
            return rss < 0 ? null : (rss, anon < 0 ? rss : anon);
        }

        /// <summary>
        /// Takes the number between the colon and the unit: "VmRSS:   123456 kB" gives 123456.
        /// </summary>
        private static long Kb(string line) =>
            long.Parse(line.AsSpan(line.IndexOf(':', StringComparison.Ordinal) + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
    }
}
