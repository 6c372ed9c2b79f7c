using DeviceSim.ProxyLibrary;
using Engine;
using Engine.Java;
using ZORuvav;

namespace Client.Tests.SDKAPI;

/// <summary>The bridge's tests change the platform, the Java runtime and the console: they run alone.</summary>
[CollectionDefinition("SDKAPI", DisableParallelization = true)]
public sealed class SdkCollection
{
}

/// <summary>
/// Puts the facade, the device services, the platform and the Java runtime in a known state and restores
/// them afterwards. With Android the simulated proxy library is installed on the test's thread.
/// </summary>
public abstract class SdkFixture : IDisposable
{
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string _logRoot;

    protected SdkFixture(RuntimePlatform? platform)
    {
        _logRoot = Path.Combine(Path.GetTempPath(), "sdk-" + Guid.NewGuid().ToString("N"));
        Diagnostic.ResetForTests();
        Diagnostic.LogFileName = _logRoot + "/log/";
        EngineLog.Enabled = true;
        EngineLog.WriteToStandardOutput = false;
        EngineLog.ClearCaptured();
        JavaRuntime.Unregister();
        Application.SetPlatformOverride(platform);
        Opener = new RecordingUrlOpener();
        Application.UrlOpener = Opener;
        ProxySDK.getInstance.ResetForTests();
        VendorTools.ResetForTests();
        NativeToolSettings.Current = new NativeToolSettings();
        if (platform == RuntimePlatform.Android)
        {
            Library = ProxyLibrarySimulator.Install();
        }
    }

    protected static ProxySDK Sdk => ProxySDK.getInstance;

    protected ProxyLibrarySimulator? Library { get; }

    protected ProxyLibrarySimulator Sim => Library ?? throw new InvalidOperationException("not an Android fixture");

    protected RecordingUrlOpener Opener { get; }

    protected string LogFolder => _logRoot + "/log/";

    protected static string[] ConsoleLines(string prefix) =>
        EngineLog.Captured().Select(e => e.Message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Library?.Dispose();
        JavaRuntime.Unregister();
        ProxySDK.getInstance.ResetForTests();
        VendorTools.ResetForTests();
        NativeToolSettings.Current = new NativeToolSettings();
        Application.SetPlatformOverride((RuntimePlatform?)null);
        Application.UrlOpener = new RecordingUrlOpener();
        Diagnostic.ResetForTests();
        EngineLog.WriteToStandardOutput = true;
        try
        {
            Directory.Delete(_logRoot, true);
        }
        catch (DirectoryNotFoundException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
