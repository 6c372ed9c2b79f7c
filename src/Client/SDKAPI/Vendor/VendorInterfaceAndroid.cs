using Engine.Java;

/// <summary>
/// The Android half of a vendor adapter over one bridge class of the proxy library. The activity and the
/// bridge are fetched on first need and kept; a failed fetch passes its <see cref="JavaException"/> on and
/// the next call tries again. Main thread (no locks).
/// </summary>
public abstract class VendorInterfaceAndroid
{
    private readonly string _bridgeClass;
    private readonly string? _isSetMethod;
    private readonly string? _setMethod;
    private readonly Func<JavaProxy>? _newListener;

    private JavaObject? _context;
    private JavaObject? _bridge;

    /// <param name="bridgeClass">The bridge's Java class name.</param>
    /// <param name="isSetMethod">The bridge's "is a listener set" method; null for a bridge without listener.</param>
    /// <param name="setMethod">The bridge's "set the listener" method.</param>
    /// <param name="newListener">Makes a new listener proxy.</param>
    private protected VendorInterfaceAndroid(string bridgeClass, string? isSetMethod = null, string? setMethod = null, Func<JavaProxy>? newListener = null)
    {
        _bridgeClass = bridgeClass;
        _isSetMethod = isSetMethod;
        _setMethod = setMethod;
        _newListener = newListener;
    }

    /// <summary>The activity, fetched once it exists.</summary>
    /// <exception cref="JavaException">The player class could not be read.</exception>
    public JavaObject? getContext() => _context ??= AndroidJavaObjects.Activity();

    /// <summary>The bridge object, fetched once.</summary>
    /// <exception cref="JavaException">The bridge class or its "getInstance" failed.</exception>
    public JavaObject? getBridge() => _bridge ??= AndroidJavaObjects.Instance(_bridgeClass);

    /// <summary>Hands the bridge a new listener proxy when it answers that it has none.</summary>
    public void checkSetListener(JavaObject _bridge)
    {
        ArgumentNullException.ThrowIfNull(_bridge);
        if (_isSetMethod is null || _setMethod is null || _newListener is null)
        {
            return;
        }

        if (!_bridge.Call<bool>(_isSetMethod))
        {
            _bridge.Call(_setMethod, _newListener());
        }
    }

    /// <summary>Performs a call of the vendor table with its own arguments (the activity is added when the row says so).</summary>
    private protected void Run(VendorCall call, params object?[] args)
    {
        if (Prepare(call, args, out var target, out var javaArgs))
        {
            target.Call(call.Method!, javaArgs);
        }
    }

    /// <summary>As <see cref="Run"/> for a query; <paramref name="fallback"/> when the call cannot be made or Java answers null.</summary>
    private protected T Ask<T>(VendorCall call, T fallback, params object?[] args)
    {
        if (!Prepare(call, args, out var target, out var javaArgs))
        {
            return fallback;
        }

        return target.Call<T>(call.Method!, javaArgs) ?? fallback;
    }

    // Bridge, listener (first), activity, listener (after the checks), then the call itself when it has a method.
    private bool Prepare(VendorCall call, object?[] args, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out JavaObject? target, out object?[] javaArgs)
    {
        javaArgs = args;
        target = getBridge();
        if (target is null)
        {
            return false;
        }

        if (call.Listener == ListenerStep.First)
        {
            checkSetListener(target);
        }

        JavaObject? a = null;
        if (call.NeedsActivity || call.Activity != ActivityArgument.None)
        {
            a = getContext();
            if (a is null && call.NeedsActivity)
            {
                return false;
            }
        }

        if (call.Listener == ListenerStep.AfterChecks)
        {
            checkSetListener(target);
        }

        if (call.Method is null)
        {
            return false;
        }

        javaArgs = call.Activity switch
        {
            ActivityArgument.First => [a, .. args],
            ActivityArgument.Last => [.. args, a],
            _ => args,
        };

        return true;
    }
}
