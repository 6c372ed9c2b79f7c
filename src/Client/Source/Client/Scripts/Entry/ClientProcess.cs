using RORariduv;

namespace ZORuvav;

/// <summary>The client's process-wide registries, cleared when a run of the client begins.</summary>
public static class ClientProcess
{
    /// <summary>
    /// Forgets what an earlier run of the client in this process left behind: services, the system manager,
    /// the bundle catalogue and manager, the asset containers, the environment record, the version
    /// tables, the launcher's and the splash's statics, the adapters' platform choices, the ad wrapper's state, the model and command registries, the binding class scan and the script proxy factory, the image cache profiles, the debug menu's state, shortcuts, counters, canvas checkers and profiler tree, the scene inspector's pool, the bound configuration and the log file. A process normally runs the client once; the end-to-end tests run it many times.
    /// </summary>
    public static void BeginRun()
    {
        Services.ResetForTests();
        SystemManager.ResetForTests();
        QXAssetDatabase.ResetForTests();
        AssetBundleManager.ResetForTests();
        AssetBundleFileLoader.ResetForTests();
        UpdateStoragePaths.Reset();
        AssetService.ResetForTests();
        GameEnvironment.ResetForTests();
        VersionInfo.ResetForTests();
        HttpRequestService.ResetForTests();
        ProxySDK.getInstance.ResetForTests();
        VendorTools.ResetForTests();
        IronSourceSDK.ResetForTests();
        IronSourceAdConfig.Reset();
        GameLanch.ResetForTests();
        SplashBehaviour.ResetForTests();
        zmhotfix.ScriptFrame.Audio.QXAudioPlayManager.ResetForTests();
        GraphicsSetting.ResetForTests();
        AutoFrameRate.ResetForTests();
        DownloadCacheInfo.ResetForTests();
        UIEventListenerMgr.ResetForTests();
        SpecialScreenAdapter.ResetForTests();
        QXScreenUIScaler.ResetForTests();
        RORariduv.EnhanceScrollView.ResetForTests();
        ObjectRegistor.ResetForTests();
        BindingContext.ResetForTests();
        RORariduv.ScriptBinding.ScriptBehaviourBinder.proxyCreator = null;
        LinkImageText.funLoadSprite = null;
        ImageAspectFix.ResetSettings();
        DebugCanvas.ResetForRun();
        Extensions.GameDebug.DebugActionMgr.ResetForRun();
        ObjectCounter.ResetForRun();
        Extensions.GameDebug.CanvasChecker.ResetForRun();
        Extensions.GameDebug.SceneProfiler.ResetForRun();
        Extensions.GameDebug.ProfilerSceneTree.ResetForRun();
        Extensions.GameDebug.ProfilerTreeItem.ResetForRun();
        ZSceneHierarchy.ResetForRun();

        // The storage folder and the log file follow this run's data folder.
        ZORuvavConfig.Instance = ZORuvavConfig.bindConfig(new Priority5());
        Diagnostic.ResetForTests();
    }
}
