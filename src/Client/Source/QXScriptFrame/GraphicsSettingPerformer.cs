using System.Collections;
using Engine;
using RORariduv;

namespace ZORuvav;

/// <summary>
/// Rates the device once and applies the graphics level (shader level of detail, asset variant suffix) and
/// the resolution mode (native or scaled down to the design height). Main thread only.
/// </summary>
public class GraphicsSettingPerformer : GraphicSettingPerformerBase
{
#pragma warning disable IDE1006 // Names as the script layer sees them.
    private bool _inited;
    private EDevicePower _devicePower;
    private int _rawScreenHeight;
    private int _rawScreenWidth;
    private bool _bRawResolution = true;
#pragma warning restore IDE1006

    public GraphicsSettingPerformer() => Instance = this;

    /// <summary>The rating of the last <see cref="Init"/>; 0 before.</summary>
    public EDevicePower DevicePower => _devicePower;

    /// <summary>True in native resolution mode.</summary>
    public bool RawResolution => _bRawResolution;

    private static int ScreenHeightLimit => ZORuvavConfig.Instance.ScreenDesignHeight;

    /// <summary>Rates the device with the provider's table and applies the stored settings, or the rating's on a first run (saved).</summary>
    public void Init(IDevicesInfoProvider provider)
    {
        var resolution = Screen.CurrentResolution;
        _rawScreenHeight = resolution.Height;
        _rawScreenWidth = resolution.Width;
        _inited = true;
        DeviceAssessment.DevicesInfoProvider = provider;
        _devicePower = DeviceAssessment.CheckPerformancePower();
        Diagnostic.Log(" CheckPerformancePower  Result:" + _devicePower, true);

        GraphicsSetting.EnsureLoaded();
        int level;
        bool native;
        if (GraphicsSetting.RawResolution == -1)
        {
            level = (int)_devicePower;
            native = _devicePower == EDevicePower.EDP_High;
            GraphicsSetting.Graphics = level;
            GraphicsSetting.RawResolution = native ? 1 : 0;
            GraphicsSetting.Save();
        }
        else
        {
            level = GraphicsSetting.Graphics;
            native = GraphicsSetting.RawResolution == 1;
        }

        SetResolution(native);
        SetGraphicLevel(level);
    }

    public void SetGraphicLevel(int level) => SetGraphicLevel((EDevicePower)level);

    /// <summary>Sets the global shader level of detail and the variant suffix of the level; the level is held, not saved.</summary>
    public void SetGraphicLevel(EDevicePower level)
    {
        if (_devicePower != EDevicePower.EDP_High)
        {
            LoadedAssetContainer.ReduceAssetCache();
        }

        var config = ZORuvavConfig.Instance;
        switch (level)
        {
            case EDevicePower.EDP_High:
                Shader.GlobalMaximumLod = config.ShaderLOD_High;
                ResourceVariante.SetVarianteName("_high");
                break;
            case EDevicePower.EDP_Middle:
                Shader.GlobalMaximumLod = config.ShaderLOD_Middle;
                ResourceVariante.SetVarianteName(string.Empty);
                break;
            default:
                Shader.GlobalMaximumLod = config.ShaderLOD_Low;
                ResourceVariante.SetVarianteName(string.Empty);
                break;
        }

        GraphicsSetting.Graphics = (int)level;
    }

    /// <summary>Switches between native and design resolution; only on a phone, after <see cref="Init"/>, and when the mode changes.</summary>
    public void SetResolution(bool bRawResolution)
    {
        if (!Application.IsMobilePlatform || !_inited || bRawResolution == _bRawResolution)
        {
            return;
        }

        _bRawResolution = bRawResolution;
        if (!bRawResolution)
        {
            setDesignContentScale();
            return;
        }

        Diagnostic.Level_Log(" SetResolution Width:{0} Heigh{1}", _rawScreenWidth, _rawScreenHeight);
        StartOnSystemManager(SetResolution(_rawScreenWidth, _rawScreenHeight, true));
    }

    /// <summary>On a phone whose screen is taller than the design height: the resolution scaled down to that height.</summary>
    public void setDesignContentScale()
    {
        if (!Application.IsMobilePlatform)
        {
            return;
        }

        var current = Screen.CurrentResolution;
        var limit = ScreenHeightLimit;
        if (current.Height <= limit)
        {
            return;
        }

        var width = (int)((float)current.Width / current.Height * limit);
        Diagnostic.Level_Log(" SetResolution Width:{0} Heigh{1}", width, limit);
        StartOnSystemManager(SetResolution(width, limit, true));
    }

    /// <summary>At the end of the frame: cameras off, the new resolution, and at the next frame's end the cameras on again.</summary>
    public IEnumerator SetResolution(int width, int height, bool fullscreen)
    {
        yield return new WaitForEndOfFrame();
        var cameras = Camera.AllCameras;
        foreach (var camera in cameras)
        {
            camera.Enabled = false;
        }

        Screen.SetResolution(width, height, fullscreen);
        yield return new WaitForEndOfFrame();
        foreach (var camera in cameras)
        {
            if (camera.Exists())
            {
                camera.Enabled = true;
            }
        }
    }

    public override bool QueryActivityByGraphicLevel(GraphicLevelBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        return GraphicsSetting.Graphics >= behaviour.glLevel;
    }

    private static void StartOnSystemManager(IEnumerator routine)
    {
        if (SystemManager.getInstance() is { } manager && manager.Exists())
        {
            SceneCoroutine.StartCoroutine(manager, routine);
        }
    }
}
