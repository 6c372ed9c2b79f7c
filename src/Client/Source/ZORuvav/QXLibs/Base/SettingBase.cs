using System.Reflection;
using Engine;

namespace ZORuvav;

/// <summary>
/// Base of a settings class <typeparamref name="T"/> whose public static fields (32-bit integer,
/// boolean, 32-bit float, text) persist in the key-value store under "TypeName.FieldName", with the
/// class's version under "TypeName.SettingVersion". <typeparamref name="T"/>'s static initialiser calls
/// <see cref="Initialize"/>. Main thread only.
/// </summary>
public class SettingBase<T> : SettingBaseAttribute
    where T : SettingBase<T>
{
    private const string VersionFieldName = "SettingVersion";

#pragma warning disable CA1000, CA2211 // Per-settings-class state is the point of the generic base.
    /// <summary>Short name of <typeparamref name="T"/>; null until <see cref="Initialize"/>.</summary>
    protected static string? _typeName;

    /// <summary>The persisted fields of <typeparamref name="T"/> in declaration order.</summary>
    protected static FieldInfo[] _fieldInfos = [];

    /// <summary>Records <typeparamref name="T"/>'s fields and loads them with its "SettingVersion" (0 when it has none).</summary>
    public static void Initialize()
    {
        var type = typeof(T);
        _typeName = type.Name;

        // Reflection does not promise declaration order; metadata tokens follow it.
        // Constants and read-only fields cannot take a stored value, so they are not settings.
        _fieldInfos = type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .OrderBy(f => f.MetadataToken)
            .ToArray();

        var versionField = type.GetField(VersionFieldName, BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        var settingVersion = versionField?.GetValue(null) is int version ? version : 0;
        Load(settingVersion);
    }

    /// <summary>
    /// Reads the stored fields. When the stored version is absent or differs from
    /// <paramref name="settingVersion"/>, stores the new version, leaves <see cref="VersionSync"/> fields at
    /// their code values and saves every field again.
    /// </summary>
    public static void Load(int settingVersion)
    {
        var versionKey = _typeName + "." + VersionFieldName;
        var versionChanged = false;
        if (!Prefs.HasKey(versionKey) || Prefs.GetInt(versionKey) != settingVersion)
        {
            Prefs.SetInt(versionKey, settingVersion);
            versionChanged = true;
        }

        foreach (var field in _fieldInfos)
        {
            if (field.IsDefined(typeof(NetworkSync), false))
            {
                continue;
            }

            var key = KeyOf(field);
            if (!Prefs.HasKey(key) || (versionChanged && field.IsDefined(typeof(VersionSync), false)))
            {
                continue;
            }

            var current = field.GetValue(null);
            if (field.FieldType == typeof(int))
            {
                field.SetValue(null, Prefs.GetInt(key, (int)current!));
            }
            else if (field.FieldType == typeof(bool))
            {
                field.SetValue(null, Prefs.GetInt(key, (bool)current! ? 1 : 0) != 0);
            }
            else if (field.FieldType == typeof(float))
            {
                field.SetValue(null, Prefs.GetFloat(key, (float)current!));
            }
            else if (field.FieldType == typeof(string))
            {
                field.SetValue(null, Prefs.GetString(key, (string?)current ?? string.Empty));
            }
        }

        if (versionChanged)
        {
            Save();
        }
    }

    /// <summary>Writes every field not marked <see cref="NetworkSync"/> and saves the store once.</summary>
    public static void Save()
    {
        var any = false;
        foreach (var field in _fieldInfos)
        {
            if (field.IsDefined(typeof(NetworkSync), false))
            {
                continue;
            }

            any = true;
            var key = KeyOf(field);
            switch (field.GetValue(null))
            {
                case int i:
                    Prefs.SetInt(key, i);
                    break;
                case bool b:
                    Prefs.SetInt(key, b ? 1 : 0);
                    break;
                case float f:
                    Prefs.SetFloat(key, f);
                    break;
                case string s:
                    Prefs.SetString(key, s);
                    break;
                default:
                    // Other types, and a null text, are not stored.
                    break;
            }
        }

        if (any)
        {
            Prefs.Save();
        }
    }
#pragma warning restore CA1000, CA2211

    private static string KeyOf(FieldInfo field) => _typeName + "." + field.Name;
}
