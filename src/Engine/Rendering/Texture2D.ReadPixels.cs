using Engine.Rendering;

namespace Engine;

/// <summary>Reading render textures back.</summary>
public sealed partial class Texture2D
{
    /// <summary>
    /// Copies <paramref name="source"/> (pixels of <see cref="RenderTexture.Active"/>, origin lower-left) into
    /// this texture at (<paramref name="destX"/>, <paramref name="destY"/>) (origin lower-left). Rendering is
    /// recorded and drawn later, so the pixels arrive when the window draws the frame; the texture is then
    /// marked changed by itself. Headless no pixels exist and the texture keeps its content. Parts outside
    /// either image are skipped.
    /// </summary>
    /// <exception cref="InvalidOperationException">No render texture is active.</exception>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        RenderTexture active = RenderTexture.Active ?? throw new InvalidOperationException("ReadPixels needs an active render texture.");
        int targetHeight = active.Height;
        var area = new DrawRect(source.XMin, targetHeight - source.YMax, source.XMax - source.XMin, source.YMax - source.YMin);
        FrameRenderer.CurrentSink.Readback(active.Handle, new DrawReadback(area, (rgba, width, height) =>
        {
            if (IsDestroyed)
            {
                return;
            }

            for (int row = 0; row < height; row++)
            {
                // Row 0 of the delivery is the top of the area; destY counts from the bottom of this texture.
                int dstRow = _height - 1 - (destY + (height - 1 - row));
                if (dstRow < 0 || dstRow >= _height)
                {
                    continue;
                }

                int x0 = Math.Max(0, destX);
                int x1 = Math.Min(_width, destX + width);
                if (x1 <= x0)
                {
                    continue;
                }

                Array.Copy(rgba, ((row * width) + (x0 - destX)) * 4, _pixels, ((dstRow * _width) + x0) * 4, (x1 - x0) * 4);
            }

            Apply();
        }));
    }
}
