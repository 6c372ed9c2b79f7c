using System.Globalization;
using Engine;
using Engine.UI;
using zmhotfix.ScriptFrame.Network.Message;

namespace ZORuvav;

// The script layer's door to the framework: each member forwards to the operation that owns the work.
public partial class GameLanch
{
    /// <summary>Loads an image through the default cache profile (memory caching on); the action gets the texture, an error is logged instead.</summary>
    public static void loadTexture(string url, Action<EngineObject?>? action)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (DefaultDownloader() is not { } downloader)
        {
            LogError("图片下载失败:url=" + url + " err=no download service");
            return;
        }

        downloader.LoadFromCacheOrDownloadToBehaviour(url, true, (_, obj, error) =>
        {
            if (error is not null)
            {
                LogError("图片下载失败:url=" + url + " err=" + error);
                return;
            }

            action?.Invoke(obj);
        }, false, null, null);
    }

    /// <summary>Whether the image of <paramref name="url"/> is in the default cache's files.</summary>
    public static void checkInCache(string url, Action<bool>? action)
    {
        ArgumentNullException.ThrowIfNull(url);
        bool cached = DefaultDownloader()?.CheckInCache(url) ?? false;
        action?.Invoke(cached);
    }

    private static ImageDownloader? DefaultDownloader() => Services.GetService<DownloadService>()?.GetDownloader(ZORuvavConfig.GetDefautCacheInfo());

    /// <summary>Text GET with 1 retry and 5 s.</summary>
    public static void HttpGetRequest(string url, Action<string>? success, Action<string>? error) =>
        HttpRequestService.HttpGetRequest(url, success, 1, error, null, 5);

    public static void HttpGetRequestBytes(string url, Action<byte[]>? action, int retryTimes, Action<string>? error, int timeOut, Action<WebRequest>? requestCallback) =>
        HttpRequestService.HttpGetRequestBytes(url, action, retryTimes, error, null, timeOut, requestCallback);

    /// <summary>Form POST with 3 retries and 5 s; only the request callback hears of the answer.</summary>
    public static void HttpPostRequest(string url, WebForm form, Action<WebRequest>? requestCallback) =>
        HttpRequestService.HttpPostRequest(url, form, null, 3, null, null, 5, requestCallback);

    public static void HttpPostRequestNew(string url, string body, Action<string>? success, int retryTimes, Action<string>? failure, int timeOut) =>
        HttpRequestService.HttpPostRequestNew(url, body, success, retryTimes, failure, null, timeOut);

    /// <summary>Encoded byte POST; the answer goes to <see cref="DeserializeData"/> with <paramref name="success"/>.</summary>
    public static void HttpPostRequestProto(string url, byte[] body, Action<string>? success, int retryTimes, Action<string>? failure, int timeOut) =>
        HttpRequestService.HttpPostRequestProto(url, body, success, retryTimes, failure, null, timeOut);

    /// <summary>As <see cref="HttpPostRequestProto"/> with the body sent unchanged.</summary>
    public static void HttpPostRequestProtoNoEncode(string url, byte[] body, Action<string>? success, int retryTimes, Action<string>? failure, int timeOut) =>
        HttpRequestService.HttpPostRequestProtoNOEncode(url, body, success, retryTimes, failure, null, timeOut);

    /// <summary>Hands a byte answer to "DeserializeData" of the loaded "Main"; nothing before a module is loaded.</summary>
    public static void DeserializeData(byte[] data, Action<string>? action, string text) =>
        ScriptRuntimeWrapper.instance.DeserializeData(data, action, text);

    public static string AppStoragePath() => ZORuvavConfig.Instance.AppStoragePath;

    /// <summary>The action gets the texture only when it is live.</summary>
    public static void LoadTexture2DAssetToReleaseList(string bundlePath, string assetName, Action<Texture2D>? action) =>
        ResourceUtil.LoadTexture2DAssetToReleaseList(bundlePath, assetName, (texture, _) =>
        {
            if (texture.Exists())
            {
                action?.Invoke(texture!);
            }
        }, null);

    /// <summary>The action gets the object only when it is live.</summary>
    public static void LoadAssetToReleaseListObject(string bundlePath, string assetName, Action<EngineObject>? action) =>
        ResourceUtil.LoadAssetToReleaseListObject(bundlePath, assetName, (obj, _) =>
        {
            if (obj.Exists())
            {
                action?.Invoke(obj!);
            }
        }, null);

    /// <summary>The action always runs, with the template or none.</summary>
    public static void LoadAssetToReleaseListSceneObject(string bundlePath, string assetName, Action<SceneObject?>? action) =>
        ResourceUtil.LoadAssetToReleaseListSceneObject(bundlePath, assetName, (template, _) => action?.Invoke(template), null);

    /// <summary>Loads a font into the shared cache; when it arrives it becomes the widget's font.</summary>
    public static void SetTextFont(string bundlePath, string assetName, Text? text) =>
        ResourceUtil.LoadAssetToCache<Font>(bundlePath, assetName, (font, _) =>
        {
            if (font.Exists() && text.Exists())
            {
                text!.Font = font;
            }
        });

    /// <summary>A new copy of the object's template instance; null when it has none.</summary>
    public static SceneObject? GetExternalTemplate(SceneObject? obj) =>
        obj?.GetComponent<ExternalTemplate>()?.instance is { } instance ? EngineObject.Instantiate(instance) : null;

    public static SceneObject? GetExternalTemplateInstance(SceneObject? obj) => obj?.GetComponent<ExternalTemplate>()?.instance;

    public static Transform? GetExternalTemplateTransform(SceneObject? obj) => obj?.GetComponent<ExternalTemplate>()?.Transform;

    public static void CheckInstance(SceneObject? obj) => obj?.GetComponent<ExternalTemplate>()?.CheckInstance();

    public static string? ExternalTemplateInstanceName(Transform? transform) => transform?.SceneObject.GetComponent<ExternalTemplate>()?.instanceName;

    /// <summary>The instances of the first two templates on the object; a missing one is null.</summary>
    public static SceneObject?[] ExternalTemplateObjs(Transform? transform)
    {
        var templates = transform?.SceneObject.GetComponents<ExternalTemplate>() ?? [];
        return [templates.Length > 0 ? templates[0].instance : null, templates.Length > 1 ? templates[1].instance : null];
    }

    /// <summary>The effect colour of the first outline on the object or below it.</summary>
    public static void SetInChildrenOutlineColor(SceneObject? obj, Color color)
    {
        if (obj?.GetComponentInChildren<Outline>(true) is { } outline)
        {
            outline.EffectColor = color;
        }
    }

    public static void SetOutlineColor(SceneObject? obj, Color color)
    {
        if (obj?.GetComponent<Outline>() is { } outline)
        {
            outline.EffectColor = color;
        }
    }

    public static void SetOutlineEnable(SceneObject? obj, bool enable)
    {
        if (obj?.GetComponent<Outline>() is { } outline)
        {
            outline.Enabled = enable;
        }
    }

    /// <summary>Shows a script stage without loading a scene.</summary>
    /// <exception cref="InvalidOperationException">The system manager is no script system.</exception>
    public static void ShowScriptStage(string stageTypeName)
    {
        var system = ScriptGameSystem.Instance ?? throw new InvalidOperationException("no script system manager");
        system.ShowScriptStage(stageTypeName, false);
    }

    public static void EscAction(Action? action)
    {
        if (SystemManager.getInstance() is { } system)
        {
            system.KeyEvent_Esc_Action = action;
        }
    }

    public static void RequestDispose() => SplashBehaviour.RequestDispose(null);

    public static Transform? getMainTransform() => ScriptRuntimeWrapper.instance.GetMainTransform();

    public static void HideCommonTips() => UIOverlay.Instance.HideCommonTips();

    /// <summary>The text shaped for right-to-left display.</summary>
    public static string? getText(string? text) => Engine.Text.TextShaping.ShapeForDisplay(text);

    /// <summary>Runs <paramref name="action"/> at once and then every second for ever on the system manager.</summary>
    public static Routine? ProcessTimerTask(Action? action) => SceneCoroutine.ProcessTimerTask(SystemManager.getInstance(), 1.0f, action, -1);

    public static void StopCoroutine2(Routine? routine)
    {
        if (routine is not null && SystemManager.getInstance() is { } system && system.Exists())
        {
            system.StopRoutine(routine);
        }
    }

    /// <summary>A new network service, released with the system manager unless disposed first.</summary>
    public static NetworkService GetNetworkService()
    {
        var service = new NetworkService();
        SystemManager.getInstance().addToReleaseList(service);
        return service;
    }

    /// <summary>WebSocket transport and a dispatcher that calls the two actions.</summary>
    public static void NetworkServiceInit(NetworkService service, MsgCallBack? message, OnConnected? connected)
    {
        ArgumentNullException.ThrowIfNull(service);
        service.init(NetworkProtocol.WebSocket);
        service.MessageDispatcher = new MessageDispatcher { msgCallBack = message, connectedCallBack = connected };
    }

    /// <summary>A new session's id (0 when the service has no transport); a channel error is logged and goes to the action with the channel's id.</summary>
    public static long NetworkServiceCreate(NetworkService service, string address, Action<long, int>? error)
    {
        ArgumentNullException.ThrowIfNull(service);
        var session = service.Create(address, (channel, code) =>
        {
            LogError("[ws]NetworkController ErrorCallback in error:" + code.ToString(CultureInfo.InvariantCulture) + " AChannel id:" + channel.Id.ToString(CultureInfo.InvariantCulture));
            error?.Invoke(channel.Id, code);
        });
        return session?.Id ?? 0;
    }

    /// <summary>Sends <paramref name="data"/> on the session; the command is only logged. A missing or disposed service sends nothing.</summary>
    public static void SendMsg(NetworkService? service, long sessionId, byte[] data, ushort cmd)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (service is null || service.IsDisposed)
        {
            LogError("[ws][NetworkController SendMsg] NetworkService is Disposed. cmd:" + cmd.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (EngineSeams.LoggerEnabled)
        {
            Log("[ws][NetworkController] SendMsg Length[" + data.Length.ToString(CultureInfo.InvariantCulture) + "], cmd[" + cmd.ToString(CultureInfo.InvariantCulture) + "]");
        }

        service.Send(sessionId, data);
    }

    public static void NetworkCerviceDispose(IDisposable? obj) => obj?.Dispose();

    public static void setRewardedAdCallback(Action<string>? rewardedCallback, Action<string>? readyCallback, Action<string>? paidCallback) =>
        IronSourceSDK.setRewardedAdCallback(rewardedCallback, readyCallback, paidCallback);

    public static void showRewardedAd() => IronSourceSDK.showRewardedAd();

    public static bool isRewardedAdReady() => IronSourceSDK.isRewardedAdReady();

    public static void showInterstitialAd() => IronSourceSDK.showInterstitialAd();

    public static bool isInterstitialAdReady() => IronSourceSDK.isInterstitialAdReady();

    /// <summary>Fetches the base configuration (3 retries, 5 s); the action gets a non-empty answer.</summary>
    public static void CdnUrl(Action<string>? action)
    {
        HttpRequestService.HttpGetRequestLimited(instance.getCDNUrl(), LauncherLimits.MaxConfigAnswerBytes, text =>
        {
            if (EngineSeams.LoggerEnabled)
            {
                Log("successContent:" + LogExcerpt.Of(text));
            }

            if (!string.IsNullOrEmpty(text))
            {
                action?.Invoke(text);
            }
        }, 3, error => LogError("successContent:" + error), null, 5);
    }
}
