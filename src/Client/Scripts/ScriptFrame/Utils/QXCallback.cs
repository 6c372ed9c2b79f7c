using ZORuvav;

namespace zmhotfix.ScriptFrame.Utility;

/// <summary>Adapters between script-layer callbacks and the callbacks framework operations take.</summary>
public static class QXCallback
{
    public delegate void FunVoid();

    public delegate void FunFloat(float value);

    public delegate void FunInt(int value);

    public delegate void FunLong(long value);

    public delegate void FunString(string value);

    public delegate void FunObject(object value);

    public delegate void FunBool(bool value);

    public delegate void FunTwoLong(long value1, long value2);

    public delegate void FunTwoInt(int value1, int value2);

    public delegate string FunNumFormat(long value, string format);

    /// <summary>A parameterless callback that calls <paramref name="fun"/> when it is set.</summary>
    public static Action CreateActionVoid(FunVoid? fun) => () => fun?.Invoke();

    /// <summary>A one-object callback that calls <paramref name="fun"/> when it is set.</summary>
    public static Action<object> CreateAction(FunObject? fun) => obj => fun?.Invoke(obj);

    // The closures call their callback untested: one made without a callback fails when called.
    public static FunVoid CreateClosures(object value, FunObject fun) => () => fun(value);

    public static FunVoid CreateClosures(int value, FunInt fun) => () => fun(value);

    public static FunVoid CreateClosures(float value, FunFloat fun) => () => fun(value);

    public static FunVoid CreateClosures(string value, FunString fun) => () => fun(value);

    public static FunVoid CreateClosures(int value1, int value2, FunTwoInt fun) => () => fun(value1, value2);

    public static FunVoid CreateClosures(long value1, long value2, FunTwoLong fun) => () => fun(value1, value2);

    /// <summary>A closure whose first call that finds <paramref name="fun"/> set calls it; later calls do nothing. Main thread.</summary>
    public static FunVoid CreateClosuresForOneCall(FunVoid? fun)
    {
        var used = false;
        return () =>
        {
            if (used || fun is null)
            {
                return;
            }

            used = true;
            fun();
        };
    }

    /// <summary>Calls <paramref name="fun"/> when it is set.</summary>
    public static void Call(FunVoid? fun) => fun?.Invoke();

    /// <summary>Calls the callback; any exception (a missing callback included) is logged as an error and goes no further.</summary>
    public static void CallActionWithTryCatch(Action? callback)
    {
        try
        {
            callback!();
        }
#pragma warning disable CA1031 // Outside callbacks must not break the caller.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            LogCaught(ex);
        }
    }

    /// <summary>Calls the callback with <paramref name="param"/>; any exception is logged as an error and goes no further.</summary>
    public static void CallActionWithTryCatch<T>(Action<T>? callback, T param)
    {
        try
        {
            callback!(param);
        }
#pragma warning disable CA1031 // Outside callbacks must not break the caller.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            LogCaught(ex);
        }
    }

    private static void LogCaught(Exception ex) =>
        Diagnostic.Error("[CallActionWithTryCatch] Error:" + ex.Message + "\nStackTrace:\n" + ex.StackTrace, true);
}
