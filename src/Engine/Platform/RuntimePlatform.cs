namespace Engine;

/// <summary>The platform the client reports running on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    Android,
    IPhonePlayer,
    WindowsPlayer,
    OSXPlayer,
    WindowsEditor,
    OSXEditor,
}
