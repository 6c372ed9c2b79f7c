using Engine;

namespace ZORuvav;

// The per-frame step: completes pending bundle loads and steps the load operations.
public static partial class AssetBundleManager
{
    /// <summary>The per-frame step: completes finished bundle loads, then steps the operations in order.</summary>
    internal static void Update()
    {
        foreach (var name in m_DownloadingWWWs.Keys.ToArray())
        {
            if (!m_DownloadingWWWs.TryGetValue(name, out var request) || !request.IsDone)
            {
                continue;
            }

            var count = m_DownloadingWWWsReqCount.GetValueOrDefault(name, 1);
            m_DownloadingWWWs.Remove(name);
            m_DownloadingWWWsReqCount.Remove(name);
            var bundle = request.Bundle;
            if (bundle is null)
            {
                Diagnostic.Level_Warn(" load assetbundle {0} is null ... ;   progress :{1}", name, request.Progress);
                var url = ResolveLoad(name, false, out var crc);
                if (url is not null && FileUtils.Exists(url))
                {
                    bundle = Bundle.LoadFromFileAsync(url, crc).Bundle;
                }

                if (bundle is null)
                {
                    m_DownloadingErrors.TryAdd(name, BundleNullError);
                    continue;
                }
            }

            AddLoaded(name, bundle, count);
        }

        for (var i = 0; i < m_InProgressOperations.Count;)
        {
            if (m_InProgressOperations[i].Update())
            {
                i++;
            }
            else
            {
                m_InProgressOperations.RemoveAt(i);
            }
        }
    }
}
