/*
 * Stands in for the Java side so that code calling the utility class can be tested without a JVM.
 * CallStatic records the call with its thread and attachment state, then fails or returns a fixed
 * value. Lookups of other classes, fields and instances throw the matching Java exception, so
 * unexpected use shows up in the test. Concurrent queues allow calls from several threads.
 */
using System.Collections.Concurrent;
using Engine.Java;

namespace Client.Tests.Native;

/// <summary>A Java runtime holding only the utility class; records every call and attachment.</summary>
internal sealed class FakeUtilRuntime : IJavaRuntime
{
    public const string UtilClass = "com/quorine/zoruvav/utils/ZORuvavUtil";

    public ConcurrentQueue<(string Class, string Method, object?[] Args, int ThreadId, bool Attached)> Calls { get; } = new();

    public ConcurrentQueue<(int ThreadId, bool Attached)> Attachments { get; } = new();

    /// <summary>A method that answers with a Java exception.</summary>
    public string? FailingMethod { get; set; }

    public void FindClass(string className)
    {
        if (className != UtilClass)
        {
            throw new JavaException("java.lang.ClassNotFoundException", className);
        }
    }

    public object? CallStatic(string className, string method, object?[] args)
    {
        // Recorded before any throw, so failing and unknown methods appear in Calls too.
        Calls.Enqueue((className, method, args, Environment.CurrentManagedThreadId, JavaVM.IsCurrentThreadAttached));
        // While FailingMethod is null, no method name matches it and calls are answered normally.
        if (method == FailingMethod)
        {
            throw new JavaException("java.lang.IllegalStateException", method + " failed");
        }

        // The memory answers are boxed ints and the sizes boxed longs, too large for an int; a
        // direct unboxing cast must name the same type.
        return method switch
        {
            "GetTotalPssMemory" => 111,
            "GetOtherPssMemory" => 222,
            "GetNativePssMemory" => 333,
            "GetAvailableSize" => 4_000_000_000_000L,
            "GetTotalSize" => 5_000_000_000_000L,
            "RestartApplication" or "ShareFile" => null,
            _ => throw new JavaException("java.lang.NoSuchMethodError", method),
        };
    }

    public object? GetStatic(string className, string field) => throw new JavaException("java.lang.NoSuchFieldError", field);

    public object NewObject(string className, object?[] args) => throw new JavaException("java.lang.InstantiationException", className);

    public object? Call(JavaObject target, string method, object?[] args) => throw new JavaException("java.lang.NoSuchMethodError", method);

    public object? Get(JavaObject target, string field) => throw new JavaException("java.lang.NoSuchFieldError", field);

    public void ThreadAttachmentChanged(int managedThreadId, bool attached) => Attachments.Enqueue((managedThreadId, attached));
}
