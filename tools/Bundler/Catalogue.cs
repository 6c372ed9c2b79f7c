using System.Globalization;
using System.Text;

namespace Bundler;

/// <summary>Writes "AssetDatabase.manifest", the line-based bundle catalogue.</summary>
internal static class Catalogue
{
    /// <summary>File name of the catalogue beside the bundles.</summary>
    internal const string FileName = "AssetDatabase.manifest";

    /// <summary>
    /// Line 1 "name=version", line 2 the module checksum in hexadecimal, then per bundle (in name order)
    /// "name|crc|hash" and the asset entries "name,size" joined by "|". Every line ends with a line feed, so
    /// an empty asset line of the last bundle still reads as a line; nothing follows the last line.
    /// </summary>
    internal static string Write(string headerName, int resourceVersion, uint moduleCrc, IEnumerable<BuiltBundle> bundles)
    {
        var text = new StringBuilder();
        text.Append(headerName).Append('=').Append(resourceVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append(moduleCrc.ToString("x", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var bundle in bundles.OrderBy(b => b.Name, StringComparer.Ordinal))
        {
            text.Append(bundle.Name).Append('|').Append(bundle.Crc.ToString(CultureInfo.InvariantCulture)).Append('|').Append(bundle.Hash).Append('\n');
            text.Append(string.Join('|', bundle.Assets.Select(a => a.Name + "," + Math.Min(a.Size, int.MaxValue).ToString(CultureInfo.InvariantCulture)))).Append('\n');
        }

        return text.ToString();
    }
}
