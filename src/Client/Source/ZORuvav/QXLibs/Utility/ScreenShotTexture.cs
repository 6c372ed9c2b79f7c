using Engine;

/// <summary>A camera snapshot written as PNG. Main thread.</summary>
public sealed class ScreenShotTexture : Component
{
    /// <summary>Where <see cref="ScreenShot"/> writes, under the engine's data path.</summary>
    public const string RelativePath = "/Resources/ScreenShot/screenshot.png";

#pragma warning disable CA1051, SA1401 // Set in the editor.
    public Camera? camera;
#pragma warning restore CA1051, SA1401

    /// <summary>
    /// Renders <paramref name="camera"/> once into a render target of the rectangle's size, reads the
    /// rectangle back into a new texture, restores the targets and writes the texture as PNG.
    /// </summary>
    /// <exception cref="IOException">The PNG cannot be written.</exception>
    public static Texture2D ScreenShot(Camera camera, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        int width = (int)rect.Width;
        int height = (int)rect.Height;
        var target = new RenderTexture(width, height, 0);
        var savedCameraTarget = camera.TargetTexture;
        var savedActive = RenderTexture.Active;
        var shot = new Texture2D(width, height);
        try
        {
            camera.TargetTexture = target;
            camera.Render();
            RenderTexture.Active = target;
            shot.ReadPixels(rect, 0, 0);
            shot.Apply();
        }
        finally
        {
            camera.TargetTexture = savedCameraTarget;
            RenderTexture.Active = savedActive;
            EngineObject.Destroy(target);
        }

        string path = Application.DataPath + RelativePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, shot.EncodeToPng());
        return shot;
    }
}
