using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

// Engine types of the same names shadow Raylib's inside this namespace.
using Color = Raylib_cs.Color;
using Font = Raylib_cs.Font;
using Image = Raylib_cs.Image;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// Draws draw lists into the Raylib window. Needs an open window; main thread only. Created and owned
/// by <see cref="RaylibHost"/>.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private readonly RaylibFonts _fonts;
    private readonly Dictionary<int, GpuTexture> _textures = [];
    private readonly List<int> _released = [];
    private readonly Stack<DrawRect> _clips = new();
    private readonly DrawList _frame = new();
    private readonly DrawList _lastFrame = new();
    private bool _inFrame;
    private bool _hasLastFrame;
    private int _width;
    private int _height;
    private int _lastWidth;
    private int _lastHeight;

    internal RaylibRenderBackend(RaylibFonts fonts)
    {
        _fonts = fonts;
    }

    /// <inheritdoc />
    public void BeginFrame(int width, int height)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame while a frame is open.");
        }

        _inFrame = true;
        _width = width;
        _height = height;
        _frame.Reset();
        RL.BeginDrawing();
        RL.ClearBackground(new Color(0, 0, 0, 255));
    }

    /// <inheritdoc />
    public void Draw(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!_inFrame)
        {
            throw new InvalidOperationException("Draw outside BeginFrame/EndFrame.");
        }

        Render(list);
        _frame.Append(list);
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame without BeginFrame.");
        }

        CloseClips();
        _inFrame = false;
        RL.EndDrawing();
        FreeReleasedTextures();
        _frame.CopyTo(_lastFrame);
        _lastWidth = _width;
        _lastHeight = _height;
        _hasLastFrame = true;
    }

    /// <summary>
    /// Saves the last finished frame as a PNG: the frame's draw list is drawn again into an off-screen
    /// target of the frame's size, so the picture does not depend on what the swap left in the buffers.
    /// </summary>
    /// <exception cref="InvalidOperationException">No frame finished yet, or a frame is open.</exception>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void Screenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!_hasLastFrame || _inFrame)
        {
            throw new InvalidOperationException(_inFrame ? "Screenshot while a frame is open." : "Screenshot before the first frame.");
        }

        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        RenderTexture2D target = RL.LoadRenderTexture(_lastWidth, _lastHeight);
        try
        {
            RL.BeginTextureMode(target);
            RL.ClearBackground(new Color(0, 0, 0, 255));
            Render(_lastFrame);
            CloseClips();
            RL.EndTextureMode();

            Image image = RL.LoadImageFromTexture(target.Texture);
            try
            {
                // Render targets are stored bottom-up; blending also leaves alpha below 255 at soft edges.
                RL.ImageFlipVertical(ref image);
                MakeOpaque(image);
                if (!RL.ExportImage(image, full))
                {
                    throw new IOException("Could not write the screenshot " + full);
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            RL.UnloadRenderTexture(target);
        }
    }

    /// <summary>Frees the GPU copies of every texture.</summary>
    public void Dispose()
    {
        foreach (GpuTexture texture in _textures.Values)
        {
            RL.UnloadTexture(texture.Gpu);
        }

        _textures.Clear();
    }

    private void Render(DrawList list)
    {
        foreach (DrawCommand c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Clear:
                    RL.ClearBackground(ToRaylib(c.Color));
                    break;
                case DrawCommandKind.SolidQuad:
                    RL.DrawRectangleRec(ToRaylib(c.Rect), ToRaylib(c.Color));
                    break;
                case DrawCommandKind.TexturedQuad:
                    DrawTextured(c);
                    break;
                case DrawCommandKind.Text:
                    RL.DrawTextEx(_fonts.Get(c.FontId), c.Text ?? string.Empty, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, 0f, ToRaylib(c.Color));
                    break;
                case DrawCommandKind.PushClip:
                    DrawRect clip = _clips.Count > 0 ? _clips.Peek().Intersect(c.Rect) : c.Rect;
                    _clips.Push(clip);
                    ApplyClip(clip);
                    break;
                case DrawCommandKind.PopClip:
                    if (_clips.Count > 0)
                    {
                        _clips.Pop();
                    }

                    if (_clips.Count > 0)
                    {
                        ApplyClip(_clips.Peek());
                    }
                    else
                    {
                        RL.EndScissorMode();
                    }

                    break;
            }
        }
    }

    private static void ApplyClip(DrawRect clip)
    {
        // Note: Raylib flushes the batch and flips y for the current target inside BeginScissorMode.
        int x = (int)MathF.Floor(clip.X);
        int y = (int)MathF.Floor(clip.Y);
        int right = (int)MathF.Ceiling(clip.Right);
        int bottom = (int)MathF.Ceiling(clip.Bottom);
        RL.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private void CloseClips()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
    }

    private void DrawTextured(in DrawCommand c)
    {
        DrawTexture? texture = c.Texture;
        if (texture is null || texture.IsReleased)
        {
            return;
        }

        Texture2D gpu = Upload(texture);
        var source = new Rectangle(c.Uv.X * texture.Width, c.Uv.Y * texture.Height, c.Uv.Width * texture.Width, c.Uv.Height * texture.Height);
        RL.DrawTexturePro(gpu, source, ToRaylib(c.Rect), Vector2.Zero, 0f, ToRaylib(c.Color));
    }

    private unsafe Texture2D Upload(DrawTexture texture)
    {
        if (_textures.TryGetValue(texture.Id, out GpuTexture? cached))
        {
            if (cached.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    RL.UpdateTexture(cached.Gpu, pixels);
                }

                cached.Version = texture.Version;
            }

            if (cached.Smooth != texture.Smooth)
            {
                RL.SetTextureFilter(cached.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                cached.Smooth = texture.Smooth;
            }

            return cached.Gpu;
        }

        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _textures[texture.Id] = new GpuTexture(texture, gpu) { Version = texture.Version, Smooth = texture.Smooth };
        return gpu;
    }

    private void FreeReleasedTextures()
    {
        foreach ((int id, GpuTexture texture) in _textures)
        {
            if (texture.Source.IsReleased)
            {
                _released.Add(id);
            }
        }

        foreach (int id in _released)
        {
            RL.UnloadTexture(_textures[id].Gpu);
            _textures.Remove(id);
        }

        _released.Clear();
    }

    private static unsafe void MakeOpaque(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            return;
        }

        byte* p = (byte*)image.Data;
        int count = image.Width * image.Height;
        for (int i = 0; i < count; i++)
        {
            p[(i * 4) + 3] = 255;
        }
    }

    private static Color ToRaylib(DrawColor c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRaylib(DrawRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The GPU copy of a texture and the state it was uploaded with.</summary>
    private sealed class GpuTexture(DrawTexture source, Texture2D gpu)
    {
        public DrawTexture Source { get; } = source;

        public Texture2D Gpu { get; } = gpu;

        public int Version { get; set; }

        public bool Smooth { get; set; }
    }
}
