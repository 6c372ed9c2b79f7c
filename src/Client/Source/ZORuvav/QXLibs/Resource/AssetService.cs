/*
 * Turns load calls into handles at once and does the loading over later frames. A load takes its
 * handle from the bundle's container, then joins a waiting request or queues one;
 * ConcurrencyLoadAsset moves requests into channels, starts their operations and completes them.
 * Handles that are already loaded skip the channels and go to a due list, which
 * ExecuteDelayCallback empties. OnFrame runs whichever step _stateStep holds, so channels are
 * served only while that is ConcurrencyLoadAsset, set first by OnFirstFrame. The containers are
 * static and shared by all instances, while queues and channels belong to one instance.
 */
using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// The asset service: requests wait in a first-in-first-out queue (or, for background loads, a
/// low-priority list) until one of 32 load channels takes them; a second request for the same asset joins
/// the first; loaded assets are delivered at the next per-frame or end-of-frame step. States: loading,
/// scene loading (one scene at a time, channels wait) and unloading (in-flight loads finish, then the
/// engine sweeps unused assets). Main thread only.
/// </summary>
public partial class AssetService : BaseLoader, IAssetService
{
    /// <summary>
    /// Runs once, after the static field initialisers, so the dictionary that ResetForTests clears
    /// already exists.
    /// </summary>
    static AssetService() => ProcessState.Register(ResetForTests);

    /// <summary>Number of load channels.</summary>
    public const int ChannelCount = 32;

    private const string TypeError = " load asset type error.... path:";
    /// <summary>
    /// Used when a background load joins a request and when a handle's earlier request is taken up
    /// again; the extra space is the only difference from TypeError in the log.
    /// </summary>
    private const string TypeErrorSpaced = " load asset type error....  path:";

    /// <summary>
    /// UnloadAll and ResetForTests empty this; UnLoadBundleAllAsset disposes a container but leaves
    /// its entry, so the same container serves the next load.
    /// </summary>
    private static readonly Dictionary<string, LoadedAssetContainer> s_bundleAssetContainerDict = new(StringComparer.Ordinal);

    /// <summary>
    /// Add and take only through EnqueueLoad and DequeueLoad, which keep _queuedByKey in step with
    /// the queue.
    /// </summary>
    private readonly Queue<AssetLoadRequest> _loadingQueue = new();

    // The queue's newest request per (bundle, asset) and how many queued requests share that key: a burst of
    // loads would otherwise scan the whole queue for every call.
    private readonly Dictionary<(string Bundle, string Asset), (AssetLoadRequest Newest, int Count)> _queuedByKey = [];
    /// <summary>
    /// A linked list, because a normal load may pull a background request out of the middle.
    /// </summary>
    private readonly LinkedList<AssetLoadRequest> _lowPriorityLoadingLst = new();
    /// <summary>
    /// A null slot is a free channel. Slots are emptied before the request's completion method is
    /// called.
    /// </summary>
    private readonly AssetLoadRequest?[] _channelConcurrency = new AssetLoadRequest?[ChannelCount];
    /// <summary>
    /// Background requests may use channels 0 to 5 only, so they cannot occupy the other 26.
    /// </summary>
    private readonly int _lowPriorityChannelNumber = 6;
    /// <summary>
    /// Loaded handles whose callbacks are due. It changes places with the copy list at each
    /// delivery, so both lists are reused.
    /// </summary>
    private List<LoadedAsset> _callbackDelyEexList = [];
    private List<LoadedAsset> _callbackDelyEexCopyList = [];
    /// <summary>
    /// Gates the normal queue only: when false, running loads still complete and channels 0 to 5
    /// still take background requests.
    /// </summary>
    private bool _loadConcurrency = true;
    /// <summary>
    /// The current state as a delegate; null means that no channel is served.
    /// </summary>
    private Action? _stateStep;
    private SceneCoroutine? _levelRoutine;
    private Coroutine? _unloadRoutine;
    private AsyncOperation? _unloadOperation;
    private bool _assetUnloading;

    /// <summary>
    /// Handles that merely wait for their callbacks do not count, nor does a running unload, which
    /// AssetUnloading reports.
    /// </summary>
    public bool Loading => _loadingQueue.Count > 0 || _lowPriorityLoadingLst.Count > 0 || _levelRoutine is not null
        || Array.Exists(_channelConcurrency, r => r is not null);

    public bool LoadConcurrency
    {
        set => _loadConcurrency = value;
    }

    public bool AssetUnloading => _assetUnloading;

    /// <summary>Accepted and ignored: the channel count is fixed.</summary>
    public int LoadingChannelNumber
    {
        set => _ = value;
    }

    /// <summary>Channels that hold a request right now.</summary>
    internal int BusyChannelCount => _channelConcurrency.Count(r => r is not null);

    internal int QueuedCount => _loadingQueue.Count;

    internal int LowPriorityCount => _lowPriorityLoadingLst.Count;

    internal int DueCount => _callbackDelyEexList.Count;

    internal AssetLoadRequest? Channel(int index) => _channelConcurrency[index];

    /// <summary>The handle container of a bundle path, made on first use.</summary>
    internal static LoadedAssetContainer GetContainer(string bundlePath)
    {
        if (!s_bundleAssetContainerDict.TryGetValue(bundlePath, out var container))
        {
            container = new LoadedAssetContainer { AssetBundlePath = bundlePath };
            s_bundleAssetContainerDict.Add(bundlePath, container);
        }

        return container;
    }

    /// <summary>Forgets every container, for a fresh engine in tests.</summary>
    internal static void ResetForTests() => s_bundleAssetContainerDict.Clear();

    public override IEnumerator BindService()
    {
        // The service is registered only after start-up has run, so code that finds it by its
        // interface does not meet it half initialised.
        yield return InitializeAssetService();
        Services.AddService<IAssetService>(this);
    }

    public AssetBundleLoadRequest LoadAssetBundle(string bundlePath, AssetBundleLoadCallback? cb)
    {
        ArgumentNullException.ThrowIfNull(bundlePath);
        // The result is not needed, but the entry is: UnloadAll walks the containers and so
        // releases this bundle too.
        GetContainer(bundlePath);
        var request = AssetBundleLoadRequest.Pool.Get();
        // The empty asset name marks the request as bundle-only, which is how
        // FindBundleOnlyRequest knows it. Such loads do not join each other: two calls queue two
        // requests.
        request.SetUp(bundlePath, string.Empty, (LoadedAssetContainer?)null);
        request.CB += cb;
        EnqueueLoad(request);
        return request;
    }

    /// <summary>
    /// Releases the bundle and its recorded dependencies once. A bundle-only load of it still queued or in a
    /// channel is reported, and the release waits until that load is done, so it undoes that load's reference.
    /// </summary>
    public void UnloadAssetBundle(string bundlePath)
    {
        ArgumentNullException.ThrowIfNull(bundlePath);
        var inFlight = FindBundleOnlyRequest(bundlePath);
        if (inFlight is not null)
        {
            Diagnostic.Level_Error(" assetbundle{0} in loading can not unload ", bundlePath);
            // Two calls during one load leave the counter at 2, which ApplyDeferredReleases turns
            // into two releases.
            inFlight.DeferredBundleReleases++;
            return;
        }

        AssetBundleManager.UnloadAssetBundle(bundlePath);
    }

    public void UnLoadAssetBundle(string bundlePath) => UnloadAssetBundle(bundlePath);

    /// <summary>
    /// Tries the cheapest road first: loaded handle, request in the queue or a channel, background
    /// request, new request. The returned handle may not be loaded yet. An empty path or name calls
    /// back at once with null and "path empty".
    /// </summary>
    public LoadedAsset? LoadAsset<T>(string bundlePath, string assetName, AssetLoadCallback<T>? cb, bool cacheable)
        where T : EngineObject
    {
        if (string.IsNullOrEmpty(bundlePath) || string.IsNullOrEmpty(assetName))
        {
            Diagnostic.Level_Error(" load asset bundle path {0} error {1}", bundlePath, assetName);
            cb?.Invoke(null, "path empty");
            return null;
        }

        var handle = TakeHandle(bundlePath, assetName, cacheable, true);
        if (handle.IsLoaded)
        {
            // The callback is not run here, so the caller has the handle in hand before its
            // callback comes.
            DueAtNextDelivery<T>(handle, cb);
            return handle;
        }

        var queued = FindInLoadingQueue(bundlePath, assetName);
        if (queued is not null)
        {
            Attach(queued, cb, TypeError, bundlePath, assetName, false);
            return handle;
        }

        // Promotes a background request to the normal queue. It must leave the list, or two
        // channels could take the same request; callbacks attached earlier move with it.
        var background = FindInLowPriorityLoadingLst(bundlePath, assetName, true);
        if (background is not null)
        {
            Attach(background, cb, TypeError, bundlePath, assetName, false);
            EnqueueLoad(background);
            return handle;
        }

        EnqueueLoad(RequestOf(handle, bundlePath, assetName, cb));
        return handle;
    }

    /// <summary>
    /// Like LoadAsset, but a new request goes to the low-priority list, and a request found there
    /// keeps its place.
    /// </summary>
    public LoadedAsset? LoadAssetBackground<T>(string bundlePath, string assetName, AssetLoadCallback<T>? cb)
        where T : EngineObject
    {
        if (string.IsNullOrEmpty(bundlePath) || string.IsNullOrEmpty(assetName))
        {
            Diagnostic.Level_Error(" load asset bundle path {0} error {1}", bundlePath, assetName);
            cb?.Invoke(null, "path empty");
            return null;
        }

        var handle = TakeHandle(bundlePath, assetName, false, true);
        if (handle.IsLoaded)
        {
            DueAtNextDelivery<T>(handle, cb);
            return handle;
        }

        var found = FindInLoadingQueue(bundlePath, assetName) ?? FindInLowPriorityLoadingLst(bundlePath, assetName, false);
        if (found is not null)
        {
            Attach(found, cb, TypeErrorSpaced, bundlePath, assetName, false);
            return handle;
        }

        _lowPriorityLoadingLst.AddLast(RequestOf(handle, bundlePath, assetName, cb));
        return handle;
    }

    /// <summary>
    /// Bypasses the queues and channels and does not look for a request in flight. The handle is
    /// returned whatever the bundle manager delivered.
    /// </summary>
    public LoadedAsset? LoadAssetSync<T>(string bundlePath, string assetName, bool cacheable)
        where T : EngineObject
    {
        if (string.IsNullOrEmpty(bundlePath) || string.IsNullOrEmpty(assetName))
        {
            Diagnostic.Level_Error(" load asset bundle path {0} error {1}", bundlePath, assetName);
            return null;
        }

        var handle = TakeHandle(bundlePath, assetName, cacheable, false);
        if (handle.IsLoaded)
        {
            return handle;
        }

        // This request is never queued and has no callback; it is set up only to give the handle a
        // request of type T before the asset is stored.
        new TSAssetLoadRequestTyped<T>().SetUp(bundlePath, assetName, null, handle);
        handle.Asset = AssetBundleManager.LoadAssetSync(bundlePath, assetName, typeof(T));
        return handle;
    }

    /// <summary>
    /// Enters an asset obtained elsewhere under a bundle path and name. A handle already loaded
    /// there wins: it is returned with a warning and assetObj is ignored. T only sets the request's
    /// type.
    /// </summary>
    public LoadedAsset AddOtherLoadedAsset<T>(EngineObject assetObj, string bundlePath, string assetName)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(bundlePath);
        var container = GetContainer(bundlePath);
        var handle = container.GetLoaedAsset(assetName);
        if (handle is not null && handle.IsLoaded)
        {
            Diagnostic.Level_Warn(" bundlePath :{0}  exist loaed asset", bundlePath);
            return handle;
        }

        handle ??= container.NewLoaedAsset(bundlePath, assetName, false, null);
        new TSAssetLoadRequestTyped<T>().SetUp(bundlePath, assetName, null, handle);
        handle.Asset = assetObj;
        return handle;
    }

    /// <summary>
    /// Does not release the bundle itself; an unknown path does nothing.
    /// </summary>
    public void UnLoadBundleAllAsset(string bundlePath)
    {
        ArgumentNullException.ThrowIfNull(bundlePath);
        if (s_bundleAssetContainerDict.TryGetValue(bundlePath, out var container))
        {
            container.Dispose();
        }
    }

    public void UnloadUnusedLoadedAsset()
    {
        // Walks the live dictionary, so UnloadUnusedAsset must not cause a container to be added
        // meanwhile.
        foreach (var container in s_bundleAssetContainerDict.Values)
        {
            container.UnloadUnusedAsset(0);
        }
    }

    public LoadedAsset? GetLoadedAsset(string bundlePath, string assetName)
    {
        ArgumentNullException.ThrowIfNull(bundlePath);
        // A pure lookup: unlike GetContainer, it makes no container for an unknown path.
        return s_bundleAssetContainerDict.TryGetValue(bundlePath, out var container) ? container.GetLoaedAsset(assetName) : null;
    }

    /// <summary>
    /// The cache's recycle list survives this, so an asset may still be revived from it.
    /// </summary>
    public void ClearCacheAssets() => LoadedAssetContainer.assetCache.ClearCache();

    /// <summary>Disposes every container and releases its bundle once, then forgets them all.</summary>
    public void UnloadAll()
    {
        // Works on a copy, so the loop does not depend on the dictionary staying unchanged. A
        // bundle-only load in flight defers its bundle's release here as well.
        foreach (var (path, container) in s_bundleAssetContainerDict.ToArray())
        {
            container.Dispose();
            UnloadAssetBundle(path);
        }

        s_bundleAssetContainerDict.Clear();
    }

    /// <summary>Empties the queues and the due lists; the channels finish what they hold.</summary>
    public void UnloadAssetService()
    {
        _lowPriorityLoadingLst.Clear();
        _loadingQueue.Clear();
        // Must be cleared together with the queue: a key left behind would let a later load join a
        // request that no channel will ever take. Neither completion method is called for the
        // dropped requests.
        _queuedByKey.Clear();
        _callbackDelyEexList.Clear();
        _callbackDelyEexCopyList.Clear();
    }

    public static void UnloadAssetBundleManager()
    {
        AssetBundleManager.UnloadAllAssetBundle();
        AssetBundleManager.UnloadAssetBundleMananger();
    }

    public static bool CheckAssetBundleExist(string bundlePath) => AssetBundleManager.CheckAssetBundleExist(bundlePath);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // Until this is set, loads can be requested but wait in their queues.
        _stateStep = ConcurrencyLoadAsset;
    }

    protected override void OnFrame()
    {
        // The step comes first, so a loaded asset requested from a completion is delivered in this
        // same frame.
        _stateStep?.Invoke();
        ExecuteDelayCallback();
    }

    /// <summary>
    /// The second delivery of the frame serves loaded assets requested after OnFrame ran.
    /// </summary>
    protected override void OnLateFrame() => ExecuteDelayCallback();

    /// <summary>
    /// Joins a callback to an existing request. With the same asset type the delegates are
    /// combined; otherwise, say a Sprite load meeting a Texture2D request, the mismatch is logged
    /// and AddCallback converts. The flag logs it even when there is no callback.
    /// </summary>
    private static void Attach<T>(AssetLoadRequest request, AssetLoadCallback<T>? cb, string error, string path, string name, bool logWithoutCallback)
        where T : EngineObject
    {
        if (request is TSAssetLoadRequestTyped<T> typed)
        {
            typed.CB += cb;
            return;
        }

        if (cb is not null || logWithoutCallback)
        {
            Diagnostic.Error(error + path + " name:" + name);
        }

        request.AddCallback(cb);
    }

    /// <summary>
    /// The cacheable argument counts only when the handle is made here; an existing handle is
    /// returned without applying it. Reset is called on existing handles only, and not for
    /// synchronous loads.
    /// </summary>
    private static LoadedAsset TakeHandle(string bundlePath, string assetName, bool cacheable, bool markAlive)
    {
        var container = GetContainer(bundlePath);
        var handle = container.GetLoaedAsset(assetName);
        if (handle is null)
        {
            return container.NewLoaedAsset(bundlePath, assetName, cacheable, null);
        }

        if (markAlive)
        {
            handle.Reset();
        }

        return handle;
    }

    /// <summary>The handle's earlier request, with the callback attached, or a new typed request.</summary>
    private static AssetLoadRequest RequestOf<T>(LoadedAsset handle, string bundlePath, string assetName, AssetLoadCallback<T>? cb)
        where T : EngineObject
    {
        // Callers have already searched the queues and channels, so an earlier request found here
        // is waiting nowhere, for example after UnloadAssetService. The caller queues it again.
        if (handle.LoadRequest is { } earlier)
        {
            Attach(earlier, cb, TypeErrorSpaced, bundlePath, assetName, true);
            return earlier;
        }

        var request = new TSAssetLoadRequestTyped<T>();
        request.SetUp(bundlePath, assetName, cb, handle);
        return request;
    }

    private void DueAtNextDelivery<T>(LoadedAsset handle, AssetLoadCallback<T>? cb)
        where T : EngineObject
    {
        if (handle.LoadRequest is null)
        {
            // A handle revived from the recycle list has no request yet; one carries its callbacks.
            new TSAssetLoadRequestTyped<T>().SetUp(handle.BundlePath, handle.AssetName, cb, handle);
        }
        else if (cb is not null)
        {
            if (handle.LoadRequest is TSAssetLoadRequestTyped<T> typed)
            {
                typed.CB += cb;
            }
            else
            {
                handle.LoadRequest.AddCallback(cb);
            }
        }

        // One entry per handle is enough: two loads in one frame add both callbacks to the
        // request, and a single DoDoneAction serves them.
        if (!_callbackDelyEexList.Contains(handle))
        {
            _callbackDelyEexList.Add(handle);
        }
    }

    /// <summary>Queue, then channels; a later match replaces an earlier one, so a channel wins.</summary>
    private AssetLoadRequest? FindInLoadingQueue(string bundlePath, string assetName)
    {
        AssetLoadRequest? found = _queuedByKey.TryGetValue((bundlePath, assetName), out var queued) ? queued.Newest : null;

        // DequeueLoad drops the key when a request moves to a channel, so the channels have to be
        // searched separately.
        foreach (var request in _channelConcurrency)
        {
            if (request is not null && Matches(request, bundlePath, assetName))
            {
                found = request;
            }
        }

        return found;
    }

    private void EnqueueLoad(AssetLoadRequest request)
    {
        var key = (request.AssetBundlePath, request.AssetName);
        // Two bundle-only loads of "ui" give the key ("ui", "") first count 1, then count 2 with
        // the second request as newest.
        _queuedByKey[key] = (request, _queuedByKey.TryGetValue(key, out var entry) ? entry.Count + 1 : 1);
        _loadingQueue.Enqueue(request);
    }

    private AssetLoadRequest DequeueLoad()
    {
        var request = _loadingQueue.Dequeue();
        // The key is computed anew, so a request's path and name must not change while it is
        // queued.
        var key = (request.AssetBundlePath, request.AssetName);
        if (_queuedByKey.TryGetValue(key, out var entry))
        {
            if (entry.Count <= 1)
            {
                _queuedByKey.Remove(key);
            }
            else
            {
                // The queue gives out the oldest first, so the newest stays queued until the count
                // falls to 1. From count 2, one call leaves (second, 1) and the next removes the
                // key.
                _queuedByKey[key] = (entry.Newest, entry.Count - 1);
            }
        }

        return request;
    }

    private AssetLoadRequest? FindInLowPriorityLoadingLst(string bundlePath, string assetName, bool remove)
    {
        for (var node = _lowPriorityLoadingLst.First; node is not null; node = node.Next)
        {
            if (Matches(node.Value, bundlePath, assetName))
            {
                if (remove)
                {
                    _lowPriorityLoadingLst.Remove(node);
                }

                // Returning at once matters after a removal: the removed node keeps its value but
                // has lost its link to the next one.
                return node.Value;
            }
        }

        return null;
    }

    private AssetLoadRequest? FindBundleOnlyRequest(string bundlePath)
    {
        // The background list is left out because LoadAssetBundle puts its requests into the
        // normal queue. Done requests are passed over, since a deferred release needs a completion
        // still to come.
        foreach (var request in _loadingQueue.Concat(_channelConcurrency))
        {
            if (request is not null && string.IsNullOrEmpty(request.AssetName) && !request.Done
                && string.Equals(request.AssetBundlePath, bundlePath, StringComparison.Ordinal))
            {
                return request;
            }
        }

        return null;
    }

    /// <summary>
    /// Ordinal and case-sensitive, like the container dictionary and the string keys of
    /// _queuedByKey.
    /// </summary>
    private static bool Matches(AssetLoadRequest request, string bundlePath, string assetName) =>
        string.Equals(request.AssetName, assetName, StringComparison.Ordinal)
        && string.Equals(request.AssetBundlePath, bundlePath, StringComparison.Ordinal);

    /// <summary>Delivers the handles due now; handles added meanwhile wait for the next delivery.</summary>
    private void ExecuteDelayCallback()
    {
        if (_callbackDelyEexList.Count == 0)
        {
            return;
        }

        (_callbackDelyEexCopyList, _callbackDelyEexList) = (_callbackDelyEexList, _callbackDelyEexCopyList);
        // After the swap, this is the list that callbacks add to, so the loop below never walks a
        // list being added to. It is normally empty already; clearing drops what remains if a
        // callback threw in an earlier delivery.
        _callbackDelyEexList.Clear();
        foreach (var handle in _callbackDelyEexCopyList)
        {
            // The handle may have been unloaded since it became due; it is then skipped.
            if (handle.IsLoaded && handle.LoadRequest is { } request)
            {
                request.DoDoneAction();
            }
        }

        _callbackDelyEexCopyList.Clear();
    }

    /// <summary>The loading state's step: fills free channels, starts their loads and completes finished ones.</summary>
    private void ConcurrencyLoadAsset()
    {
        // Visits each channel once per call: a load started now is first checked in the next call,
        // and a channel freed now is refilled then.
        for (var i = 0; i < ChannelCount; i++)
        {
            if (_channelConcurrency[i] is null)
            {
                if (_loadConcurrency && _loadingQueue.Count > 0)
                {
                    _channelConcurrency[i] = DequeueLoad();
                }

                // Background work gets a channel only when the normal queue gave none. With 40
                // normal requests and free channels, 32 start at once, the other 8 follow as
                // channels free up, and only then does the list get its turn.
                if (_channelConcurrency[i] is null && i < _lowPriorityChannelNumber && _lowPriorityLoadingLst.First is { } head)
                {
                    _lowPriorityLoadingLst.RemoveFirst();
                    _channelConcurrency[i] = head.Value;
                }
            }

            var request = _channelConcurrency[i];
            if (request is null)
            {
                continue;
            }

            if (request.mLoadOperation is null)
            {
                var operation = request.RequestLoad();
                if (operation is null)
                {
                    // Freed before the completion method runs, so that a new load of the same
                    // asset made from there does not join this finished request. The same order
                    // holds for a successful end.
                    _channelConcurrency[i] = null;
                    request.OnLoadFailed();
                    continue;
                }

                request.mLoadOperation = operation;
                StartRoutine(operation);
            }
            else if (request.mLoadOperation.IsDone())
            {
                // Done means the operation has ended, not that it found an asset; the callback
                // receives null when there is none.
                _channelConcurrency[i] = null;
                request.OnLoadSuccessful();
            }
        }
    }
}
