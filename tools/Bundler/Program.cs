/*
 * Turns the command line into one content build and an exit code. Main walks the arguments by
 * hand, checks that both folders were given, then hands them to ContentBuilder with the optional
 * version and module checksum. It returns 0 after a build, 1 when building or file access fails,
 * and 2 through Usage when the arguments are wrong.
 */
using System.Globalization;
using Engine;

namespace Bundler;

/// <summary>
/// Command line: Bundler --content &lt;content folder&gt; --out &lt;data folder&gt; [--resource-version N] [--module file].
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string? content = null, output = null, module = null;
        int? version = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Null when the flag is the last argument; for the two required folders the check
            // after the loop then reports it.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--content": content = value; i++; break;
                case "--out": output = value; i++; break;
                case "--module": module = value; i++; break;
                // A value that is no integer fails this guard and falls to default, so
                // "--resource-version x" is reported as an unknown argument.
                case "--resource-version" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v):
                    version = v;
                    i++;
                    break;
                default:
                    return Usage("unknown argument " + args[i]);
            }
        }

        if (content is null || output is null)
        {
            return Usage("--content and --out are required");
        }

        try
        {
            // Read inside the try, so an unreadable module file ends with exit code 1. Without a
            // module the checksum is 0.
            var moduleCrc = module is null ? 0u : System.IO.Hashing.Crc32.HashToUInt32(File.ReadAllBytes(module));
            var bundles = new ContentBuilder(content, output) { ResourceVersion = version, ModuleCrc = moduleCrc }.Build();
            Console.WriteLine("Bundler: " + bundles.Count + " bundles into " + Path.GetFullPath(output));
            return 0;
        }
        catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Bundler: error: " + e.Message);
            return 1;
        }
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine("Bundler: " + problem);
        Console.Error.WriteLine("usage: Bundler --content <folder> --out <folder> [--resource-version N] [--module file]");
        return 2;
    }
}
