using Engine.Rendering;

namespace Engine;

/// <summary>
/// A texture that cameras and blits render into. Backed by a <see cref="DrawTarget"/>; headless it has no
/// pixels, but <see cref="ContentVersion"/> tells that something was drawn into it. Temporaries come from a
/// pool keyed by size and depth: <see cref="GetTemporary"/> hands out a free one of the same kind when there is
/// one, and <see cref="ReleaseTemporary"/> gives it back. Pooled textures unused for a while are released.
/// Main thread only.
/// </summary>
public sealed class RenderTexture : Texture
{
    static RenderTexture() => ProcessState.Register(ResetPool);

    private const int StaleFrames = 15;
    private static readonly List<RenderTexture> s_pool = [];
    private DrawTarget? _target;
    private int _lastReleasedFrame;

    /// <summary>Makes a render texture; its target is made on first use.</summary>
    /// <param name="width">Width in pixels, at least 1.</param>
    /// <param name="height">Height in pixels, at least 1.</param>
    /// <param name="depth">Depth-buffer bits: 0, 16, 24 or 32.</param>
    /// <exception cref="ArgumentOutOfRangeException">A size is below 1 or the depth is negative.</exception>
    public RenderTexture(int width, int height, int depth = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(depth);
        Width = width;
        Height = height;
        Depth = depth;
        Name = "RenderTexture";
    }

    /// <inheritdoc/>
    public override int Width { get; }

    /// <inheritdoc/>
    public override int Height { get; }

    /// <summary>Depth-buffer bits (0: none).</summary>
    public int Depth { get; }

    /// <summary>True while a target exists (after first use or <see cref="Create"/>, before <see cref="Release"/>).</summary>
    public bool IsCreated => _target is { IsReleased: false };

    /// <summary>True for textures of the temporary pool.</summary>
    public bool IsTemporary { get; private set; }

    /// <summary>True while a temporary is handed out (between GetTemporary and ReleaseTemporary).</summary>
    internal bool InUse { get; private set; }

    /// <summary>Grows whenever a camera or a blit writes into the texture.</summary>
    public int ContentVersion => _target?.Version ?? 0;

    /// <summary>The draw-list target; made when first asked for.</summary>
    public DrawTarget Handle
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsDestroyed, this);
            if (_target is null || _target.IsReleased)
            {
                _target = new DrawTarget(Width, Height, Depth > 0);
            }

            return _target;
        }
    }

    /// <summary>The render texture <see cref="Texture2D.ReadPixels"/> reads from; null when none.</summary>
    public static RenderTexture? Active { get; set; }

    /// <summary>Temporaries in the pool, handed out or free.</summary>
    public static int PooledCount => s_pool.Count;

    /// <summary>Makes the target now; true when it exists afterwards.</summary>
    public bool Create() => Handle is not null;

    /// <summary>Frees the target; the next use makes a new, empty one.</summary>
    public void Release()
    {
        _target?.Release();
        _target = null;
    }

    /// <summary>A free pooled texture of this size and depth, or a new one.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is below 1 or the depth is negative.</exception>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
    {
        foreach (RenderTexture rt in s_pool)
        {
            if (!rt.InUse && rt.Width == width && rt.Height == height && rt.Depth == depth && !rt.IsDestroyed)
            {
                rt.InUse = true;
                return rt;
            }
        }

        var made = new RenderTexture(width, height, depth) { IsTemporary = true, InUse = true, Name = "TempBuffer " + (s_pool.Count + 1) };
        s_pool.Add(made);
        return made;
    }

    /// <summary>Gives a temporary back to the pool. Null, a texture given back already, or one not from the pool is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.IsTemporary || !texture.InUse)
        {
            return;
        }

        texture.InUse = false;
        texture._lastReleasedFrame = Time.FrameCount;
    }

    /// <summary>Frees pooled textures that have lain unused for a while. Called once per rendered frame.</summary>
    internal static void ReleaseStaleTemporaries()
    {
        for (int i = s_pool.Count - 1; i >= 0; i--)
        {
            RenderTexture rt = s_pool[i];
            if (rt.IsDestroyed || (!rt.InUse && Time.FrameCount - rt._lastReleasedFrame > StaleFrames))
            {
                rt.Release();
                s_pool.RemoveAt(i);
            }
        }
    }

    internal static void ResetPool()
    {
        Active = null;
        foreach (RenderTexture rt in s_pool)
        {
            rt.Release();
        }

        s_pool.Clear();
    }

    /// <inheritdoc/>
    protected internal override void DestroyCore()
    {
        Release();
        base.DestroyCore();
    }
}
