using System.Collections;
using Engine;

namespace ZORuvav;

public static partial class AssetBundleManager
{
    private const int CatalogueTimeoutSeconds = 5;

    /// <summary>
    /// A routine: fetches the package catalogue (no retry, 5 s) and hands its text to the catalogue; a
    /// failure is logged. Ends when the request ends.
    /// </summary>
    public static IEnumerator InitAssetDatabase(string url)
    {
        var request = WebRequest.Get(url);
        request.Timeout = CatalogueTimeoutSeconds;
        try
        {
            yield return request.SendWebRequest();
            if (request.Error is null && request.Text is { } text)
            {
                QXAssetDatabase.Instance.Load(text);
            }
            else
            {
                Diagnostic.Error("AssetBundleManager InitAssetDatabase Error:" + request.Error);
            }
        }
        finally
        {
            request.Dispose();
        }
    }
}
