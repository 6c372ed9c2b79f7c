using Engine;

namespace ZORuvav;

// The per-frame step: completes pending bundle loads and steps the load operations.
public static partial class AssetBundleManager
{
    private static readonly List<string> s_finishedLoads = [];

    /// <summary>The per-frame step: completes finished bundle loads, then steps the operations in order.</summary>
    internal static void Update()
    {
        // The finished ones first, in the dictionary's order: the walk below changes the dictionary.
        s_finishedLoads.Clear();
        foreach (var (name, pending) in m_DownloadingWWWs)
        {
            if (pending.IsDone)
            {
                s_finishedLoads.Add(name);
            }
        }

        foreach (var name in s_finishedLoads)
        {
            if (!m_DownloadingWWWs.TryGetValue(name, out var request))
            {
                continue;
            }

            var count = m_DownloadingWWWsReqCount.GetValueOrDefault(name, 1);
            ForgetPendingLoad(name);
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

        // Kept operations close up in one pass, in order; one added by a step is stepped in this walk too.
        var kept = 0;
        for (var i = 0; i < m_InProgressOperations.Count; i++)
        {
            var operation = m_InProgressOperations[i];
            if (operation.Update())
            {
                m_InProgressOperations[kept++] = operation;
            }
        }

        if (kept < m_InProgressOperations.Count)
        {
            m_InProgressOperations.RemoveRange(kept, m_InProgressOperations.Count - kept);
        }
    }
}
