/*
 * Answers the Java calls that read the simulated phone's IMEIs and Android id. Define hooks it
 * into the runtime: the activity hands out a telephony object or a content resolver, and calls on
 * their classes or on the settings class lead back to this instance. Answers are looked up at call
 * time, so a value set after Define is seen by the next call.
 */
using Engine.Java;

namespace DeviceSim;

/// <summary>
/// The activity's telephony service ("phone": "getImei" by slot) and the secure settings
/// ("android.provider.Settings$Secure" "getString" through the content resolver). Tests set the answers.
/// </summary>
public sealed class PhoneServices
{
    public const string TelephonyClassName = "android/telephony/TelephonyManager";
    public const string ResolverClassName = "android/content/ContentResolver";
    public const string SecureSettingsClassName = "android.provider.Settings$Secure";

    private readonly Lock _lock = new();
    /// <summary>
    /// The array length is the number of slots: by default slot 0 is filled and slot 1 is empty.
    /// </summary>
    private string?[] _imeis = ["860000000000001", null];
    private bool _telephonyAllowed = true;
    private string _androidId = "0123456789abcdef";

    /// <summary>The IMEI of each slot; null for an empty slot.</summary>
    public IReadOnlyList<string?> Imeis
    {
        get
        {
            lock (_lock)
            {
                return _imeis.ToArray();
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_lock)
            {
                // Copied here and again in the getter, so callers cannot alter the slots without
                // going through the lock.
                _imeis = [.. value];
            }
        }
    }

    /// <summary>False: "getImei" fails as without the phone-state permission.</summary>
    public bool TelephonyAllowed
    {
        get => Volatile.Read(ref _telephonyAllowed);
        set => Volatile.Write(ref _telephonyAllowed, value);
    }

    public string AndroidId
    {
        get => Volatile.Read(ref _androidId);
        set => Volatile.Write(ref _androidId, value ?? throw new ArgumentNullException(nameof(value)));
    }

    internal void Define(SimulatedJavaRuntime runtime, SimulatedJavaClass activityClass)
    {
        // Created once per Define, so repeated lookups return the same Java object.
        var telephony = JavaObject.Wrap(TelephonyClassName, new object());
        var resolver = JavaObject.Wrap(ResolverClassName, new object());
        activityClass
            .Method("getSystemService", (_, args) => args is ["phone"] ? telephony : null)
            .Method("getContentResolver", (_, _) => resolver);
        runtime.Define(new SimulatedJavaClass(TelephonyClassName).Method("getImei", (_, args) => Imei(args)));
        runtime.Define(new SimulatedJavaClass(ResolverClassName));
        // The resolver is recognised by its class name, not by identity; any other setting name or
        // argument shape gives null.
        runtime.Define(new SimulatedJavaClass(SecureSettingsClassName).StaticMethod("getString", args =>
            args is [JavaObject { ClassName: ResolverClassName }, "android_id"] ? AndroidId : null));
    }

    private string? Imei(object?[] args)
    {
        // Checked before the slot, so a denied call throws even for a slot that does not exist.
        if (!TelephonyAllowed)
        {
            throw new JavaException("java.lang.SecurityException", "getImeiForSlot: The user does not meet the requirements to access device identifiers.");
        }

        lock (_lock)
        {
            // With the default slots, 0 gives the IMEI, while 1, 2, -1 or an argument that is not
            // an int gives null.
            return args is [int slot] && slot >= 0 && slot < _imeis.Length ? _imeis[slot] : null;
        }
    }
}
