using Engine;

namespace ZORuvav;

/// <summary>The process-wide variant suffix of bundle and asset names (for example "_high").</summary>
public static class ResourceVariante
{
    static ResourceVariante() => ProcessState.Register(static () => s_variantName = string.Empty);

    private static string s_variantName = string.Empty;

    /// <summary>The current suffix; empty for none.</summary>
    internal static string VariantName => s_variantName;

    public static void SetVarianteName(string variant) => s_variantName = variant ?? string.Empty;

    /// <summary>
    /// Appends the suffix to both names when a bundle of the suffixed name is catalogued; answers whether it did.
    /// </summary>
    public static bool CheckAssetVariante(ref string assetbundle, ref string assetName)
    {
        if (string.IsNullOrEmpty(s_variantName) || !AssetBundleManager.CheckAssetBundleExist(assetbundle + s_variantName))
        {
            return false;
        }

        assetbundle += s_variantName;
        assetName += s_variantName;
        return true;
    }
}
