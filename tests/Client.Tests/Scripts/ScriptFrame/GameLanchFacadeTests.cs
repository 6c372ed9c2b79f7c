using System.Text.Json.Nodes;
using Client.Tests.Network;
using DeviceSim;
using DevServer;
using Engine;
using zmhotfix.ScriptFrame.Network.Message;
using ZORuvav;

namespace Client.Tests.ScriptFrame;

/// <summary>The launcher's script-layer facade against the dev server and the SDK stand-ins.</summary>
[Collection(SerialEngineCollection.Name)]
public sealed class GameLanchFacadeTests : HostFixture, IDisposable
{
    public GameLanchFacadeTests()
    {
        GameLanch.ResetForTests();
        HttpRequestService.FallbackHost = () => Behaviour;
        // The slash is trimmed because the paths below add their own.
        string server = Server.BaseUrl.TrimEnd('/');
        string set = "{\"apiRoot\":\"" + server + "/api/\",\"configRoot\":\"" + server + "/\",\"cdnRoot\":\"" + server + "\",\"reportServer\":\"" + server + "\"}";
        string path = Path.Combine(Root, "endpoints.json");
        // Both sets hold the same local addresses, so the build mode cannot send a request
        // elsewhere.
        File.WriteAllText(path, "{\"production\":" + set + ",\"test\":" + set + "}");
        EndpointSettings.OverridePath = path;
        // The settings are read on Reload, so the override path must be set before it.
        EndpointSettings.Reload();
        BuildModeForTests.Set(Build.BuildMode.Dev);
        FacadeMain.Calls.Clear();
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands here and not in the
    /// base. The static state is reset first, and the last line then runs the inherited public
    /// Dispose, not this method.
    /// </summary>
    void IDisposable.Dispose()
    {
        GameLanch.ResetForTests();
        AttributionSdk.Current = null;
        OfferwallSdk.Current = null;
        AnalyticsSdk.Current = null;
        EndpointSettings.OverridePath = null;
        EndpointSettings.Reload();
        ScriptRuntimeWrapper.instance.SetMainType(null);
        Dispose();
    }

    [Fact]
    public void Track_SuperPropertyOverEventProperty_OnePostOfTheExactBody_EvenOnA500()
    {
        Server.Faults.Add(new FaultRule { Path = GameLanch.ReportPath, StatusCode = 500 });
        GameLanch.RegisterSuperProperties(new Dictionary<string, JsonNode?> { ["a"] = 2 });

        GameLanch.Track("ev", 123, new Dictionary<string, JsonNode?> { ["a"] = 1 });
        RunUntil(() => Server.Records.ForPath(GameLanch.ReportPath).Count > 0);
        // The extra run time would let a repeated request show up, so the single record below
        // proves that a 500 answer is not retried.
        RunFor(600);

        RecordedRequest sent = Assert.Single(Server.Records.ForPath(GameLanch.ReportPath));
        Assert.Equal("POST", sent.Method);
        Assert.Equal("application/json;charset=utf-8", sent.Header("Content-Type"));
        Assert.Equal("{\"type\":\"track\",\"properties\":{\"a\":2},\"event\":\"ev\",\"time\":123}", sent.BodyText);
    }

    [Fact]
    public void ReportEvent_ReplacedNameKeepsItsPlace_NewSuperPropertiesFollow()
    {
        // The super property a replaces the value 1 with 2 but keeps its second place, and z,
        // which is new, goes to the end. The negative time is passed on unchanged.
        string json = GameLanch.ReportEvent("e", -5, new Dictionary<string, JsonNode?> { ["x"] = "1", ["a"] = 1 }, new Dictionary<string, JsonNode?> { ["a"] = 2, ["z"] = true });
        Assert.Equal("{\"type\":\"track\",\"properties\":{\"x\":\"1\",\"a\":2,\"z\":true},\"event\":\"e\",\"time\":-5}", json);
    }

    [Fact]
    public void HttpPostRequestProto_SendsTheTokenHeader_AnswerReachesMain_TokenInNoLog()
    {
        // The token header is filled from this stored preference, so it has to be set before the
        // request.
        Prefs.SetString("LOGIN_TOKEN", "t0k");
        ScriptRuntimeWrapper.instance.SetMainType(typeof(FacadeMain));
        string? decoded = null;

        GameLanch.HttpPostRequestProto(Url("/api/proto/echo"), [1, 2, 3], text => decoded = text, 0, null, 5);
        RunUntil(() => FacadeMain.Calls.Count > 0);

        RecordedRequest sent = Assert.Single(Server.Records.ForPath("/api/proto/echo"));
        Assert.Equal("application/x-protobuf", sent.Header("Content-Type"));
        Assert.Equal("t0k", sent.Header("token"));
        Assert.Equal(["DeserializeData"], FacadeMain.Calls);
        // FacadeMain gives this text only for non-empty data, so it also shows that the response
        // bytes arrived.
        Assert.Equal("answer", decoded);
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Message.Contains("t0k", StringComparison.Ordinal));
        // The log file is checked as well as the captured entries, since the token must appear in
        // neither.
        Assert.DoesNotContain("t0k", File.ReadAllText(Diagnostic.CurrentFilePath!), StringComparison.Ordinal);
    }

    /// <summary>
    /// Three values cannot form key and value pairs, so only the SDK is called. Four values become
    /// a JSON object of strings, and the native action is logged too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, null)]
    [InlineData(new[] { "a", "1", "b", "2" }, "{\"a\":\"1\",\"b\":\"2\"}")]
    public void SingularEvent_NativeActionOnlyForPairs(string[] values, string? json)
    {
        var sdk = new AttributionSdkStandIn();
        AttributionSdk.Current = sdk;

        GameLanch.SingularEvent("k", values);

        Assert.Equal("Event(k," + string.Join(",", values) + ")", Assert.Single(sdk.Calls));
        string[] lines = [.. EngineLog.Captured().Select(e => e.Message)];
        Assert.Equal(json is not null, lines.Any(l => l.Contains("actionName:SINGULAR_EVENT", StringComparison.Ordinal)));
        Assert.Equal(json is null ? [] : ["SingularEvent:key:k", "SingularEvent:value:" + json], lines.Where(l => l.StartsWith("SingularEvent:", StringComparison.Ordinal)));
    }

    [Fact]
    public void OfferwallRewardReceived_ThreeCalls_OneListener_TheLastActionRunsOnce()
    {
        var sdk = new OfferwallSdkStandIn();
        OfferwallSdk.Current = sdk;
        var got = new List<string>();
        GameLanch.OfferwallRewardReceived(v => got.Add("first " + v));
        GameLanch.OfferwallRewardReceived(v => got.Add("second " + v));
        // Each registration replaces the action before it but reuses the one SDK listener. A
        // listener per call would run the action three times for one reward.
        GameLanch.OfferwallRewardReceived(v => got.Add("third " + v.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        sdk.RaiseReward(2.5);
        Host.Step();

        Assert.Equal(1, sdk.RewardListenerCount);
        Assert.Equal(["third 2.5"], got);
    }

    [Fact]
    public void Offerwall_AdvertisingIds_AreTracedAsLengthsOnly()
    {
        var sdk = new OfferwallSdkStandIn();
        OfferwallSdk.Current = sdk;
        GameLanch.OfferwallSetGAID("gaid-secret");
        GameLanch.ShowOfferwall();
        Assert.Equal(["SetGaid(length 11)", "Show()"], sdk.Calls);
        Assert.Equal("gaid-secret", sdk.Gaid);
    }

    [Fact]
    public void AnalyticsEvents_AmountsReadInTheInvariantCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German number format uses the dot for grouping, so parsing 4.99 with the current culture
        // would give 499.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var sdk = new AnalyticsSdkStandIn();
            AnalyticsSdk.Current = sdk;
            GameLanch.AnalyticsPurchase("USD", "4.99", "gem_1", "gems");
            GameLanch.AnalyticsAdEvent("ironsource", "Rewarded", "0.0123");
            GameLanch.AnalyticsAdEvent("ironsource", "Banner", "1.5");
            Assert.Equal(
                ["TrackInAppPurchase(USD,4.99,gem_1,gems,Google Play Store)", "TrackAdEvent(Rewarded,ironsource,Rewarded,0.0123)", "TrackAdEvent(Interstitial,ironsource,Banner,1.5)"],
                sdk.Calls);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void SendMsg_MissingOrDisposedService_LogsAndSendsNothing()
    {
        var service = new NetworkService();
        service.init(NetworkProtocol.WebSocket);
        service.Dispose();

        // A disposed service and a null one end in the same error, told apart by the last
        // argument, which is logged as cmd.
        GameLanch.SendMsg(service, 1, [1, 2], 7);
        GameLanch.SendMsg(null, 1, [1, 2], 8);

        string[] errors = [.. EngineLog.Captured().Where(e => e.Type == LogType.Error).Select(e => e.Message)];
        Assert.Contains(errors, e => e.EndsWith("[ws][NetworkController SendMsg] NetworkService is Disposed. cmd:7", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.EndsWith("[ws][NetworkController SendMsg] NetworkService is Disposed. cmd:8", StringComparison.Ordinal));
        // The length line belongs to an actual send, so its absence shows that both calls stopped
        // earlier.
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Message.Contains("SendMsg Length[", StringComparison.Ordinal));
    }

    [Fact]
    public void NetworkServiceCreate_ChannelError_LogsAndHandsTheChannelsId()
    {
        var service = new NetworkService();
        GameLanch.NetworkServiceInit(service, null, null);
        (long Id, int Code)? failed = null;

        // Nothing is expected to listen on this local port, so the connection fails and the error
        // callback runs.
        long sessionId = GameLanch.NetworkServiceCreate(service, "ws://127.0.0.1:1/none", (id, code) => failed = (id, code));
        RunUntil(() => failed is not null);

        // The callback receives the id of the channel, not the session id returned above, so the
        // channel is looked up through the session.
        long channelId = service.Get(sessionId)!.Channel!.Id;
        Assert.Equal(channelId, failed!.Value.Id);
        Assert.Contains(EngineLog.Captured(), e => e.Message.Contains("[ws]NetworkController ErrorCallback in error:" + failed.Value.Code + " AChannel id:" + channelId, StringComparison.Ordinal));
        service.Dispose();
    }

    [Fact]
    public void LoadTexture_ImageOrErrorLine_CheckInCacheAfterwards()
    {
        Services.ResetForTests();
        DownloadCacheInfo.ResetForTests();
        var savedConfig = ZORuvavConfig.Instance;
        // The download service reads its settings from this static instance. The previous one is
        // put back in the finally block for later tests.
        ZORuvavConfig.Instance = ZORuvavConfig.bindConfig(new Priority5());
        try
        {
            var service = HostObject.AddComponent<DownloadService>();
            service.StartRoutine(service.Initialize());
            // The image is made here with different width and height, so swapped dimensions would
            // be noticed.
            File.WriteAllBytes(Path.Combine(ServerRoot, "a.png"), new Texture2D(3, 2).EncodeToPng());
            EngineObject? got = null;
            int missingCalls = 0;

            GameLanch.loadTexture(Url("/a.png"), obj => got = obj);
            GameLanch.loadTexture(Url("/missing.png"), _ => missingCalls++);
            // Waits for both outcomes. Stopping at the image alone would check missingCalls before
            // the failed download had ended.
            RunUntil(() => got is not null && EngineLog.Captured().Any(e => e.Message.Contains("图片下载失败:url=" + Url("/missing.png") + " err=", StringComparison.Ordinal)));
            bool? cached = null;
            // No frame runs before the assertions, so the answer must come before checkInCache
            // returns.
            GameLanch.checkInCache(Url("/a.png"), answer => cached = answer);

            Assert.Equal((3, 2), (((Texture2D)got!).Width, ((Texture2D)got).Height));
            Assert.Equal(0, missingCalls);
            Assert.True(cached);
        }
        finally
        {
            Services.ResetForTests();
            DownloadCacheInfo.ResetForTests();
            ZORuvavConfig.Instance = savedConfig;
        }
    }

    /// <summary>
    /// An empty key leaves got null instead of giving an array with one empty part.
    /// </summary>
    [Theory]
    [InlineData("shop.title.main", new[] { "shop", "title", "main" })]
    [InlineData("", null)]
    public void UpdataLangText_KeySplitAtDots(string key, string[]? expected)
    {
        var obj = new SceneObject("label");
        obj.AddComponent<LangUtils>().LangKey = key;
        string[]? got = null;
        GameLanch.updataLangText(obj, parts => got = parts);
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Four letters become three display forms: lam and alef merge into one ligature, the others
    /// take the shape for their position, and the order is reversed for drawing from left to right.
    /// </summary>
    [Fact]
    public void GetText_ShapesArabicForDisplay() => Assert.Equal("\uFEE1\uFEFC\uFEB3", GameLanch.getText("\u0633\u0644\u0627\u0645"));

    /// <summary>Stands in for the script layer's entry type.</summary>
    public static class FacadeMain
    {
        /// <summary>
        /// Static and so shared between tests, which is why the constructor clears it.
        /// </summary>
        public static List<string> Calls { get; } = [];

        public static void DeserializeData(byte[] data, Action<string> success, string text)
        {
            Calls.Add("DeserializeData");
            success?.Invoke(data.Length > 0 ? "answer" : text);
        }
    }
}
