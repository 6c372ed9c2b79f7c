/*
 * Replays engine draw lists as Raylib calls, into the window or into off-screen targets, and keeps
 * the GPU copies of the textures, targets and shaders those lists name. A frame runs BeginFrame,
 * any number of Draw calls, then EndFrame; Draw renders a list at once and also records it, and
 * EndFrame sets the recorded frame aside so that Screenshot can replay it. Render dispatches on
 * the command kind, and its helpers share a clip stack and a target stack, which CloseClips
 * empties when a frame or a replay ends. GPU objects are made on first use; those of released
 * textures and targets are freed after a frame has been presented, the rest in Dispose.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

// Engine types of the same names shadow Raylib's inside this namespace.
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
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
    /// <summary>
    /// Scratch ids for FreeReleasedTextures, empty between its passes.
    /// </summary>
    private readonly List<int> _released = [];
    /// <summary>
    /// Clips of the current destination only. Each entry is already narrowed by the one below it,
    /// so the top alone is the scissor rectangle in force.
    /// </summary>
    private readonly Stack<DrawRect> _clips = new();
    private readonly Dictionary<int, GpuTarget> _targets = [];
    /// <summary>
    /// Open targets, innermost on top, each with the clips that were active outside it, listed
    /// bottom first so that pushing them in order rebuilds the stack.
    /// </summary>
    private readonly Stack<(GpuTarget Target, DrawRect[] OuterClips)> _targetStack = new();
    /// <summary>
    /// Keyed by source text, so blits with equal sources share one program; entries stay until
    /// Dispose.
    /// </summary>
    private readonly Dictionary<(string Vertex, string Fragment), Shader> _shaders = [];
    /// <summary>
    /// Source pairs that failed to load; remembering them keeps a bad shader from being compiled
    /// and logged again on every blit.
    /// </summary>
    private readonly HashSet<(string Vertex, string Fragment)> _badShaders = [];
    /// <summary>
    /// Set only while Screenshot replays a frame. It tells EndTarget which destination to return to
    /// once the last nested target closes, and tells Render to skip readbacks; null means the
    /// window is the base.
    /// </summary>
    private RenderTexture2D? _baseTarget;
    private readonly DrawList _frame = new();
    private readonly DrawList _lastFrame = new();
    private bool _inFrame;
    private bool _hasLastFrame;
    private int _width;
    private int _height;
    private int _lastWidth;
    private int _lastHeight;

    /// <summary>
    /// The fonts are borrowed: Dispose does not free them.
    /// </summary>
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

        // Clips and targets left open by one list stay in force for the next Draw of the same
        // frame; EndFrame closes what remains.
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

        // Must come before EndDrawing: a target left open by a list has to be unbound so that the
        // frame ends on the window, and a leftover scissor would cut into the next frame.
        CloseClips();
        _inFrame = false;
        RL.EndDrawing();
        // EndDrawing flushes the batch, so no queued quad still refers to a texture deleted here.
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
            _baseTarget = target;
            try
            {
                RL.ClearBackground(new Color(0, 0, 0, 255));
                // The replay uses the textures as they are now: Upload compares versions again,
                // and textures or targets released since the frame are skipped.
                Render(_lastFrame);
                // Runs while _baseTarget is still set, so that closing a nested target binds the
                // screenshot target again and not the window.
                CloseClips();
            }
            finally
            {
                _baseTarget = null;
            }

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
        // Unloading needs the window's graphics context, so call this before the window closes.
        // The dictionaries are cleared after their objects are freed, so a second call finds
        // nothing to unload.
        foreach (GpuTexture texture in _textures.Values)
        {
            RL.UnloadTexture(texture.Gpu);
        }

        _textures.Clear();
        foreach (GpuTarget target in _targets.Values)
        {
            RL.UnloadRenderTexture(target.Gpu);
        }

        _targets.Clear();
        foreach (Shader shader in _shaders.Values)
        {
            RL.UnloadShader(shader);
        }

        _shaders.Clear();
    }

    /// <summary>
    /// Executes the commands in order against the current destination. Clip and target commands
    /// change state that outlives the call, and a kind without a case is ignored.
    /// </summary>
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
                    WithBlend(c.Blend, () => RL.DrawRectangleRec(ToRaylib(c.Rect), ToRaylib(c.Color)));
                    break;
                case DrawCommandKind.TexturedQuad:
                    WithBlend(c.Blend, () => DrawTextured(c));
                    break;
                case DrawCommandKind.Triangles:
                    WithBlend(c.Blend, () => DrawTriangles(c));
                    break;
                case DrawCommandKind.BeginTarget:
                    BeginTarget(c.Target!);
                    break;
                case DrawCommandKind.EndTarget:
                    EndTarget();
                    break;
                case DrawCommandKind.Blit:
                    DrawBlit(c);
                    break;
                case DrawCommandKind.Readback:
                    // A screenshot draws the frame again; its readbacks were answered the first time.
                    if (_baseTarget is null)
                    {
                        ReadBack(c);
                    }

                    break;
                case DrawCommandKind.Text:
                    // Blend is not consulted for text. The rectangle gives only the upper-left
                    // corner; its width and height neither wrap nor cut the text.
                    RL.DrawTextEx(_fonts.Get(c.FontId), c.Text ?? string.Empty, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, 0f, ToRaylib(c.Color));
                    break;
                case DrawCommandKind.PushClip:
                    // Storing the intersection means that a nested clip can only narrow the outer
                    // one, and that PopClip merely re-applies the new top.
                    DrawRect clip = _clips.Count > 0 ? _clips.Peek().Intersect(c.Rect) : c.Rect;
                    _clips.Push(clip);
                    ApplyClip(clip);
                    break;
                case DrawCommandKind.PopClip:
                    // A pop without a matching push is tolerated. Inside a target only that
                    // target's own clips can be popped, because BeginTarget has parked the outer
                    // ones.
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

    /// <summary>
    /// Rounds outward to whole pixels, so partly covered edge pixels stay visible: X 10.4 and Right
    /// 20.2 become x 10 and right 21, a width of 11. When right or bottom falls before the start,
    /// the size becomes 0 and nothing passes the scissor.
    /// </summary>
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

        while (_targetStack.Count > 0)
        {
            EndTarget();
        }

        // EndTarget puts the parked outer clips back, so a window clip pushed before an unclosed
        // target is active again after the loop and has to be cleared here.
        CloseClipsOnly();
    }

    /// <summary>
    /// Drops the clips of the current destination and leaves those parked in _targetStack alone.
    /// </summary>
    private void CloseClipsOnly()
    {
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
    }

    /// <summary>
    /// Anything but Additive is drawn with the mode already in force, which is Raylib's alpha
    /// blending, since EndBlendMode returns to it.
    /// </summary>
    private static void WithBlend(DrawBlend blend, Action draw)
    {
        if (blend == DrawBlend.Additive)
        {
            RL.BeginBlendMode(BlendMode.Additive);
            draw();
            RL.EndBlendMode();
        }
        else
        {
            draw();
        }
    }

    /// <summary>
    /// Finds the GPU target by id or creates it on first use. Width and height are read only at
    /// creation.
    /// </summary>
    private GpuTarget Target(DrawTarget target)
    {
        if (!_targets.TryGetValue(target.Id, out GpuTarget? gpu))
        {
            RenderTexture2D rt = RL.LoadRenderTexture(target.Width, target.Height);
            RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
            gpu = new GpuTarget(target, rt);
            _targets[target.Id] = gpu;
        }

        return gpu;
    }

    private void BeginTarget(DrawTarget target)
    {
        if (target.IsReleased)
        {
            return;
        }

        // Clips belong to the target they were pushed in; park the outer ones.
        DrawRect[] outer = [.. _clips.Reverse()];
        // The scissor was computed for the outer destination, so it is ended before the switch.
        CloseClipsOnly();
        if (_targetStack.Count > 0)
        {
            // Raylib's texture modes do not nest: the enclosing target is closed here and bound
            // again by EndTarget.
            RL.EndTextureMode();
        }

        GpuTarget gpu = Target(target);
        _targetStack.Push((gpu, outer));
        RL.BeginTextureMode(gpu.Gpu);
    }

    /// <summary>
    /// Closes the innermost target and returns to the destination and clips that were active before
    /// it. With no target open it does nothing.
    /// </summary>
    private void EndTarget()
    {
        if (_targetStack.Count == 0)
        {
            return;
        }

        CloseClipsOnly();
        RL.EndTextureMode();
        (_, DrawRect[] outer) = _targetStack.Pop();
        // Return to the enclosing target if there is one, else to the screenshot target during a
        // replay; otherwise EndTextureMode has already bound the window.
        if (_targetStack.Count > 0)
        {
            RL.BeginTextureMode(_targetStack.Peek().Target.Gpu);
        }
        else if (_baseTarget is { } screenshot)
        {
            RL.BeginTextureMode(screenshot);
        }

        foreach (DrawRect clip in outer)
        {
            _clips.Push(clip);
        }

        // Must follow the rebinding above, because the scissor's y is flipped using the height of
        // the destination bound at that moment.
        if (_clips.Count > 0)
        {
            ApplyClip(_clips.Peek());
        }
    }

    /// <summary>The GPU texture of a command's source and whether it is a render target (stored bottom-up).</summary>
    private bool TrySource(in DrawCommand c, out Texture2D texture, out bool flipped)
    {
        flipped = false;
        texture = default;
        // A live target wins over a texture; a released one falls through to the texture.
        if (c.SourceTarget is { IsReleased: false } target)
        {
            texture = Target(target).Gpu.Texture;
            flipped = true;
            return true;
        }

        if (c.Texture is { IsReleased: false } t)
        {
            texture = Upload(t);
            return true;
        }

        return false;
    }

    private void DrawTriangles(in DrawCommand c)
    {
        IReadOnlyList<DrawVertex>? vertices = c.Vertices;
        IReadOnlyList<int>? indices = c.Indices;
        if (vertices is null || indices is null)
        {
            return;
        }

        bool textured = TrySource(c, out Texture2D texture, out bool flipped);
        // Draws what is already queued, so that earlier commands are not affected by the culling
        // change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Without a source, Raylib's default white texture leaves the vertex colours unchanged.
        uint textureId = textured ? texture.Id : Rlgl.GetTextureIdDefault();

        // Begin before SetTexture: a mode change inside Begin resets the draw's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        // Indices that do not fill a triangle are ignored: with 7 indices, i takes 0 and 3, and
        // the seventh is dropped.
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            // True means the batch was full and has just been drawn, so mode and texture are set
            // again for the remaining triangles.
            if (Rlgl.CheckRenderBatchLimit(3))
            {
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(textureId);
            }

            for (int k = 0; k < 3; k++)
            {
                DrawVertex v = vertices[indices[i + k]];
                // Vertex2f emits the vertex with the current colour and texture coordinate, so
                // both must be set before it.
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, flipped ? 1f - v.Uv.Y : v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        // Culling is applied when the batch is drawn, so draw it before culling comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Copies the whole source over the whole destination, through the blit's shader if it has a
    /// usable one. A missing or released source draws nothing.
    /// </summary>
    private void DrawBlit(in DrawCommand c)
    {
        if (!TrySource(c, out Texture2D source, out bool flipped))
        {
            return;
        }

        // Entering a target parks the clips, so a blit into one is unclipped; a blit without a
        // live target obeys the active clip and takes the frame's size.
        bool toTarget = c.Target is { IsReleased: false };
        if (toTarget)
        {
            BeginTarget(c.Target!);
        }

        int width = toTarget ? c.Target!.Width : _width;
        int height = toTarget ? c.Target!.Height : _height;
        Shader? shader = c.Blit is { } blit ? ShaderFor(blit) : null;
        if (shader is { } s)
        {
            SetUniforms(s, c.Blit!);
            RL.BeginShaderMode(s);
        }

        // A blit replaces the destination's pixels instead of blending over them.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        // Custom mode picks up the factors when it begins, so they are set first: the result is
        // source times 1 plus destination times 0.
        RL.BeginBlendMode(BlendMode.Custom);
        // A negative source height makes DrawTexturePro read the rows in reverse, which turns a
        // bottom-up target upright.
        var src = new Rectangle(0, 0, source.Width, flipped ? -source.Height : source.Height);
        RL.DrawTexturePro(source, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new Color(255, 255, 255, 255));
        RL.EndBlendMode();
        if (shader is not null)
        {
            RL.EndShaderMode();
        }

        if (toTarget)
        {
            EndTarget();
        }
    }

    /// <summary>
    /// Copies an area of a target to the CPU and hands it to the request before the next command
    /// runs. Without a live source target or a request, nothing is delivered.
    /// </summary>
    private unsafe void ReadBack(in DrawCommand c)
    {
        if (c.SourceTarget is not { IsReleased: false } target || c.Readback is not { } request)
        {
            return;
        }

        // Queued draws must reach the target before its pixels are read.
        Rlgl.DrawRenderBatchActive();
        Image image = RL.LoadImageFromTexture(Target(target).Gpu.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                // The copy below assumes four bytes per pixel.
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            // Render targets are stored bottom-up.
            RL.ImageFlipVertical(ref image);
            // The area is rounded outward, then cut to the image: X -3.5 and Right 10.2 on an
            // image 8 wide give x0 0 and x1 8. An area wholly outside ends up empty, and Deliver
            // is not called.
            int x0 = Math.Clamp((int)MathF.Floor(request.Area.X), 0, image.Width);
            int y0 = Math.Clamp((int)MathF.Floor(request.Area.Y), 0, image.Height);
            int x1 = Math.Clamp((int)MathF.Ceiling(request.Area.Right), 0, image.Width);
            int y1 = Math.Clamp((int)MathF.Ceiling(request.Area.Bottom), 0, image.Height);
            int width = x1 - x0, height = y1 - y0;
            if (width <= 0 || height <= 0)
            {
                return;
            }

            var rgba = new byte[width * height * 4];
            byte* p = (byte*)image.Data;
            for (int row = 0; row < height; row++)
            {
                // Packs the rows tightly, top row first. With an image 8 wide, x0 2 and y0 1, the
                // first row starts at byte (1 * 8 + 2) * 4 = 40.
                new ReadOnlySpan<byte>(p + ((((y0 + row) * image.Width) + x0) * 4), width * 4).CopyTo(rgba.AsSpan(row * width * 4));
            }

            try
            {
                // The array is allocated for this request, so it stays valid after the image is
                // unloaded.
                request.Deliver(rgba, width, height);
            }
#pragma warning disable CA1031 // the receiver is engine code called from the host's draw; the frame goes on
            catch (Exception e)
#pragma warning restore CA1031
            {
                EngineLog.Exception(e);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Returns the program for the blit's sources, compiling it on first use. Null means a plain
    /// copy: both sources are empty, or they failed to load.
    /// </summary>
    private Shader? ShaderFor(DrawBlit blit)
    {
        if (blit.VertexSource.Length == 0 && blit.FragmentSource.Length == 0)
        {
            return null;
        }

        var key = (blit.VertexSource, blit.FragmentSource);
        if (_shaders.TryGetValue(key, out Shader cached))
        {
            return cached;
        }

        if (_badShaders.Contains(key))
        {
            return null;
        }

        // Null for an empty stage makes Raylib use its default code for that stage.
        Shader shader = RL.LoadShaderFromMemory(blit.VertexSource.Length > 0 ? blit.VertexSource : null, blit.FragmentSource.Length > 0 ? blit.FragmentSource : null);
        // When compiling fails Raylib can hand back its default shader, which counts as valid, so
        // the id is compared as well.
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _badShaders.Add(key);
            EngineLog.Error("Shader " + blit.ShaderName + " pass " + blit.PassIndex + " did not compile; the blit copies plainly.");
            return null;
        }

        _shaders[key] = shader;
        return shader;
    }

    /// <summary>
    /// Values are set for each blit because blits with equal sources share a program, which keeps
    /// its values between draws. A name the program does not use has a negative location and is
    /// skipped.
    /// </summary>
    private static void SetUniforms(Shader shader, DrawBlit blit)
    {
        foreach ((string name, float value) in blit.Floats)
        {
            int loc = RL.GetShaderLocation(shader, name);
            if (loc >= 0)
            {
                RL.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
            }
        }

        foreach ((string name, Vector4 value) in blit.Vectors)
        {
            int loc = RL.GetShaderLocation(shader, name);
            if (loc >= 0)
            {
                RL.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec4);
            }
        }
    }

    private void DrawTextured(in DrawCommand c)
    {
        if (c.SourceTarget is { IsReleased: false } target)
        {
            Texture2D rt = Target(target).Gpu.Texture;

            // Render targets are stored bottom-up: read them with the rows flipped.
            var flipped = new Rectangle(c.Uv.X * rt.Width, (1f - c.Uv.Y) * rt.Height, c.Uv.Width * rt.Width, -c.Uv.Height * rt.Height);
            RL.DrawTexturePro(rt, flipped, ToRaylib(c.Rect), Vector2.Zero, 0f, ToRaylib(c.Color));
            return;
        }

        DrawTexture? texture = c.Texture;
        if (texture is null || texture.IsReleased)
        {
            return;
        }

        Texture2D gpu = Upload(texture);
        // Uv holds fractions of the texture and Raylib wants pixels: Uv.X 0.5 on a texture 64 wide
        // gives 32.
        var source = new Rectangle(c.Uv.X * texture.Width, c.Uv.Y * texture.Height, c.Uv.Width * texture.Width, c.Uv.Height * texture.Height);
        RL.DrawTexturePro(gpu, source, ToRaylib(c.Rect), Vector2.Zero, 0f, ToRaylib(c.Color));
    }

    /// <summary>
    /// Returns the GPU copy, creating it on first use and afterwards refreshing only what changed:
    /// the pixels when Version differs, the filter when Smooth differs.
    /// </summary>
    private unsafe Texture2D Upload(DrawTexture texture)
    {
        if (_textures.TryGetValue(texture.Id, out GpuTexture? cached))
        {
            if (cached.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    // UpdateTexture overwrites the whole texture at its first uploaded size, so
                    // Pixels must still hold that many four-byte pixels.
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
            // Data points into the engine's pinned array, which Raylib does not own, so this image
            // must not go to UnloadImage. The pin is needed only until the load returns.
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

        // Sprites and glyphs are drawn from inside their texture: with the default repeat, bilinear filtering
        // blends the opposite edge into the outer pixels of every image.
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        _textures[texture.Id] = new GpuTexture(texture, gpu) { Version = texture.Version, Smooth = texture.Smooth };
        return gpu;
    }

    /// <summary>
    /// Frees the GPU copies of released textures, then of released render targets, collecting the
    /// ids of each group before removing them.
    /// </summary>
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

        // Texture ids and target ids belong to different dictionaries, so the list must be empty
        // before the second pass.
        _released.Clear();
        foreach ((int id, GpuTarget target) in _targets)
        {
            if (target.Source.IsReleased)
            {
                _released.Add(id);
            }
        }

        foreach (int id in _released)
        {
            RL.UnloadRenderTexture(_targets[id].Gpu);
            _targets.Remove(id);
        }

        _released.Clear();
    }

    /// <summary>
    /// Sets the fourth byte of each pixel, its alpha, to 255; for pixel 2 that is byte 11. Images
    /// in another format are left as they are.
    /// </summary>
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
        /// <summary>
        /// Kept so that FreeReleasedTextures can see when the engine has released the texture.
        /// </summary>
        public DrawTexture Source { get; } = source;

        public Texture2D Gpu { get; } = gpu;

        /// <summary>
        /// The engine version whose pixels are on the GPU; Upload compares it with the texture's
        /// current one.
        /// </summary>
        public int Version { get; set; }

        public bool Smooth { get; set; }
    }

    /// <summary>The GPU copy of a render target.</summary>
    private sealed class GpuTarget(DrawTarget source, RenderTexture2D gpu)
    {
        /// <summary>
        /// Its IsReleased flag decides when the GPU target is freed.
        /// </summary>
        public DrawTarget Source { get; } = source;

        public RenderTexture2D Gpu { get; } = gpu;
    }
}
