/*
 * Gives a test its own folder tree under the system temp path, with a new GUID in the name so that
 * two fixtures never share files. A test chains Write calls to lay down source files, calls Build
 * to turn them into bundles below Data, and loads one through BundlePath. Dispose comes last and
 * both unloads bundles and deletes the tree.
 */
using System.Text;
using Bundler;

namespace Engine.Tests.Bundles;

/// <summary>A temporary content folder and its built data folder.</summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "morvane-assets-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Data = Path.Combine(Root, "Data");
        Directory.CreateDirectory(Content);
    }

    public string Root { get; }

    public string Content { get; }

    public string Data { get; }

    public string PlatformFolder(string platform = "Linux") => Path.Combine(Data, "StreamingAssets", "AssetBundles", platform);

    public string BundlePath(string bundle, string platform = "Linux") => Path.Combine(PlatformFolder(platform), bundle);

    public ContentFixture Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public ContentFixture Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Content, relative);
        // The relative path may hold folders, as in "Bundles/all.assetpk/tex.png", and
        // WriteAllBytes does not create them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public IReadOnlyList<BuiltBundle> Build(int resourceVersion = 1000000) =>
        new ContentBuilder(Content, Data) { ResourceVersion = resourceVersion }.Build();

    /// <summary>A small PNG made without the bundler: 4 × 2 pixels, each pixel's red channel its index.</summary>
    public static byte[] SamplePng()
    {
        var texture = new Texture2D(4, 2);
        var pixels = new byte[4 * 2 * 4];
        for (var i = 0; i < 8; i++)
        {
            // Red is the index times 30, from 0 to 210, so it stays within a byte and differs for
            // each pixel.
            pixels[i * 4] = (byte)(i * 30);
            pixels[(i * 4) + 1] = 7;
            pixels[(i * 4) + 2] = 200;
            pixels[(i * 4) + 3] = 255;
        }

        texture.SetPixels32(pixels);
        return texture.EncodeToPng();
    }

    /// <summary>Polls an operation until done, failing after 10 s so a hang does not stall the run.</summary>
    public static void PollUntilDone(AsyncOperation operation)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!operation.IsDone && DateTime.UtcNow < deadline)
        {
            operation.Poll();
            if (!operation.IsDone)
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(operation.IsDone, "the operation did not finish");
    }

    public void Dispose()
    {
        // This list is not limited to the fixture's own bundles, so a test running at the same
        // time would lose its bundles too.
        foreach (var bundle in Bundle.GetAllLoadedBundles())
        {
            bundle.Unload(false);
        }

        // A file still in use makes the delete throw an IOException; the folder then stays behind
        // and the test result stands.
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
