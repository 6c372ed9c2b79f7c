using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Engine;

/// <summary>Loads managed logic modules from bytes. Main thread.</summary>
public static class ModuleLoader
{
    private static int s_count;

    /// <summary>
    /// Loads a module image (and optionally its symbols) into a new, never-unloaded load context that
    /// shares the already loaded engine and system assemblies.
    /// </summary>
    /// <exception cref="BadImageFormatException">The bytes are not a managed assembly.</exception>
    public static Assembly Load(byte[] assemblyBytes, byte[]? symbolBytes = null)
    {
        ArgumentNullException.ThrowIfNull(assemblyBytes);
        var context = new ModuleLoadContext("module-" + Interlocked.Increment(ref s_count));
        using var image = new MemoryStream(assemblyBytes, writable: false);
        using var symbols = symbolBytes is null ? null : new MemoryStream(symbolBytes, writable: false);
        return context.LoadFromStream(image, symbols);
    }

    /// <summary>
    /// Stand-in for registering ahead-of-time supplementary metadata: the JIT runtime needs none, so
    /// this only checks that the bytes are a managed metadata image.
    /// </summary>
    public static SupplementaryMetadataResult LoadSupplementaryMetadata(byte[] metadataBytes, SupplementaryMetadataMode mode)
    {
        _ = mode;
        if (metadataBytes is null || metadataBytes.Length == 0)
        {
            return SupplementaryMetadataResult.InvalidImage;
        }

        try
        {
            using var reader = new PEReader(new MemoryStream(metadataBytes, writable: false));
            if (!reader.HasMetadata)
            {
                return SupplementaryMetadataResult.InvalidImage;
            }

            var metadata = reader.GetMetadataReader();
            return metadata.IsAssembly ? SupplementaryMetadataResult.Ok : SupplementaryMetadataResult.InvalidImage;
        }
        catch (BadImageFormatException)
        {
            return SupplementaryMetadataResult.InvalidImage;
        }
    }
}
