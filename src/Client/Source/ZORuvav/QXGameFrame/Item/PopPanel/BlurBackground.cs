using System.Numerics;
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>Completion of a blur requested with a callback; gets the object given with the request.</summary>
public delegate void BlurComplete(object? param);

/// <summary>
/// Takes a half-size snapshot of the cameras beneath the UI camera, blurs it on the graphics processor with
/// "QXMobileBlur" and shows it in the raw image of its object. Main thread only.
/// </summary>
public class BlurBackground : Component
{
    static BlurBackground() => ProcessState.Register(static () => s_clearPixel = null);

#pragma warning disable CA1051 // Scene data of the blur template and the layer that owns it.
    public SceneObject? targetCameraObj;
    public Transform? m_tfTextureBlur;
    public BlurComplete? m_delegateBlurComplete;
    public object? m_param;
    public RenderTexture? m_renderTexture;
    public bool customParam;
    public int downsample = 1;
    public float blurSize;
    public int blurIterations = 2;
    public Shader? blurShader;
    public Texture? backupTexture;
    public bool isBlurred;
    public List<Camera> cameras = [];
    public Texture2D? m_rawTexture;
#pragma warning restore CA1051

    private static Texture2D? s_clearPixel;

#pragma warning disable IDE1006 // A name the system gives.
    private Material? m_blurMaterial;
#pragma warning restore IDE1006

    /// <summary>The blur material, made from <see cref="blurShader"/> on first use; null without a shader.</summary>
    public Material? blurMaterial
    {
        get
        {
            if (m_blurMaterial is not null)
            {
                return m_blurMaterial;
            }

            if (blurShader is null)
            {
                Diagnostic.Log("blurShader == null");
                return null;
            }

            // Materials made at run time are never saved here, so no hide flags are needed.
            try
            {
                m_blurMaterial = new Material(blurShader);
            }
#pragma warning disable CA1031 // A shader the material refuses leaves the blur without passes.
            catch (Exception)
#pragma warning restore CA1031
            {
                Diagnostic.Log("BlurBackground blurMaterial is null");
            }

            return m_blurMaterial;
        }
    }

    /// <summary>Default blur settings unless <see cref="customParam"/>, and the blur shader from its bundle.</summary>
    public void Init()
    {
        if (!customParam)
        {
            blurSize = 2f;
            blurIterations = 4;
        }

        var handle = Services.GetAssetService()?.LoadAssetSync<Shader>("shaders.assetpk", "QXMobileBlur", false);
        blurShader = handle?.GetAsset<Shader>();
        if (blurShader is null)
        {
            Diagnostic.Log("Init blurShader == null");
        }
    }

    public void Blur(BlurComplete? blurCompleteCallBack, object? param)
    {
        m_delegateBlurComplete = blurCompleteCallBack;
        m_param = param;
        m_tfTextureBlur?.SceneObject.SetActive(false);
        Blur();
    }

    /// <summary>The snapshot: renders the chosen cameras at the reduced size, blurs and shows the result.</summary>
    public void Blur()
    {
        var width = Screen.Width >> downsample;
        var height = Screen.Height >> downsample;

        // A resizable window changes the screen size; the kept copy follows it.
        if (m_rawTexture is not null && (m_rawTexture.Width != width || m_rawTexture.Height != height))
        {
            EngineObject.Destroy(m_rawTexture);
            m_rawTexture = null;
        }

        m_rawTexture ??= new Texture2D(width, height);
        CollectCameras();

        try
        {
            m_renderTexture = RenderTexture.GetTemporary(width, height, 24);
        }
#pragma warning disable CA1031 // No texture is a logged outcome, not a failure of the frame.
        catch (Exception)
#pragma warning restore CA1031
        {
            m_renderTexture = null;
        }

        if (m_renderTexture is null)
        {
            Diagnostic.Error("null m_renderTexture");
            return;
        }

        if (cameras.Count == 0)
        {
            // Nothing renders into it, so it must not show what the pooled texture held before.
            Clear(m_renderTexture);
        }

        foreach (var camera in cameras)
        {
            var viewport = camera.Rect;
            camera.Rect = new Rect(0f, 0f, 1f, 1f);
            camera.TargetTexture = m_renderTexture;
            camera.Render();
            camera.TargetTexture = null;
            camera.Rect = viewport;
        }

        var blurred = Blur(m_renderTexture);
        m_renderTexture = blurred;
        var raw = m_tfTextureBlur?.SceneObject.GetComponent<RawImage>();
        m_delegateBlurComplete?.Invoke(m_param);

        var previous = RenderTexture.Active;
        RenderTexture.Active = blurred;
        m_rawTexture.ReadPixels(new Rect(0f, 0f, width, height), 0, 0);
        m_rawTexture.Apply();
        RenderTexture.Active = previous;
        if (raw is not null)
        {
            raw.Texture = m_rawTexture;
        }

        RenderTexture.ReleaseTemporary(blurred);
        m_renderTexture = null;
    }

    /// <summary>Two one-dimensional passes per iteration; answers the texture that now holds the result.</summary>
    public RenderTexture Blur(RenderTexture cameraRenderTexture)
    {
        ArgumentNullException.ThrowIfNull(cameraRenderTexture);
        var material = blurMaterial;
        if (material is null)
        {
            Diagnostic.Log("BlurBackground blur(cameraRenderTexture) blurMaterial is null ");
            return cameraRenderTexture;
        }

        var w = 1f / (1 << downsample);
        material.SetVector("_Parameter", new Vector4(blurSize * w, -blurSize * w, 0f, 0f));
        var current = cameraRenderTexture;
        for (var i = 0; i < blurIterations; i++)
        {
            material.SetVector("_Parameter", new Vector4((blurSize * w) + i, (-blurSize * w) - i, 0f, 0f));
            current = Pass(current, material, 1);
            current = Pass(current, material, 2);
        }

        return current;
    }

    public void Render()
    {
        var camera = targetCameraObj?.GetComponent<Camera>();
        if (camera is not null && m_renderTexture is not null)
        {
            camera.TargetTexture = m_renderTexture;
            camera.Render();
            camera.TargetTexture = null;
        }
    }

    public void Show()
    {
        m_tfTextureBlur?.SceneObject.SetActive(true);
        targetCameraObj?.SetActive(false);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        targetCameraObj?.SetActive(true);
    }

    public void GetCurRenderTexture()
    {
    }

    protected override void OnCreated() => m_tfTextureBlur = Transform;

    protected override void OnDestroyed()
    {
        if (m_renderTexture is not null)
        {
            RenderTexture.ReleaseTemporary(m_renderTexture);
            m_renderTexture = null;
        }

        if (m_rawTexture is not null)
        {
            EngineObject.Destroy(m_rawTexture);
            m_rawTexture = null;
        }
    }

    private static RenderTexture Pass(RenderTexture source, Material material, int pass)
    {
        RenderTexture copy;
        try
        {
            copy = RenderTexture.GetTemporary(source.Width, source.Height, 0);
        }
#pragma warning disable CA1031 // A pass without a texture is skipped.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Diagnostic.Error(e.Message);
            return source;
        }

        Graphics.Blit(source, copy, material, pass);
        RenderTexture.ReleaseTemporary(source);
        return copy;
    }

    // A blit replaces the destination's pixels, so copying one transparent pixel over it clears it.
    private static void Clear(RenderTexture target)
    {
        s_clearPixel ??= new Texture2D(1, 1);
        Graphics.Blit(s_clearPixel, target);
    }

    private void CollectCameras()
    {
        cameras.Clear();
        var canvas = SceneObject.GetComponentInParent<Canvas>(true);
        if (SceneObject.GetComponent<RawImage>() is null || canvas is null || canvas.RenderMode != RenderMode.ScreenSpaceCamera
            || canvas.WorldCamera is not Camera uiCamera)
        {
            return;
        }

        foreach (var camera in Camera.AllCameras)
        {
            if (camera.SceneObject.ActiveSelf && camera.Depth <= uiCamera.Depth && camera.TargetTexture is null && !cameras.Contains(camera))
            {
                cameras.Add(camera);
            }
        }

        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }
}
