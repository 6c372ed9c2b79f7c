using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sends Raylib's own log lines (warnings and worse) to the engine console instead of standard output.
/// Raylib hands over a printf format and a va_list; they are formatted with the C library's vsnprintf,
/// which is only safe where a va_list is passed as a pointer (x64 Linux). Elsewhere Raylib keeps printing
/// its warnings itself.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private const int BufferSize = 1024;

    /// <summary>Sets the level and, where possible, the callback. Call before the window opens.</summary>
    public static void Install()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
        {
            RL.SetTraceLogCallback(&OnLog);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape into native code: that would end the process.
        try
        {
            Write(level, format, args);
        }
#pragma warning disable CA1031
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private static void Write(int level, sbyte* format, sbyte* args)
    {
        byte* buffer = stackalloc byte[BufferSize];
        int length;
        try
        {
            length = Format(buffer, BufferSize, format, args);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            length = -1;
        }

        string text = length < 0
            ? Marshal.PtrToStringUTF8((nint)format) ?? string.Empty
            : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, BufferSize - 1));
        if (level >= (int)TraceLogLevel.Error)
        {
            EngineLog.Error("Raylib: " + text);
        }
        else
        {
            EngineLog.Warning("Raylib: " + text);
        }
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int Format(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
