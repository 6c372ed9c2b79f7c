namespace ZORuvav;

/// <summary>The client's configuration: overrides the framework values the client changes.</summary>
public class ClientAppConfig : ZORuvavConfig
{
    public override int ScreenDesignHeight => 640;

    public override string AppName => "Morvane";

    /// <summary>The storage folder + "log/".</summary>
    public override string LogFilePath => AppStoragePath + "log/";

    public override int ShaderLOD_Low => 300;

    public override bool PopAlphaBgAct => true;
}
