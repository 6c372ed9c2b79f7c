/*
 * Turns the argument list into an immutable AppOptions in one left-to-right pass, replacing the
 * record with a changed copy for each option. Parse owns the index, and Value moves it on when an
 * option's value is the next argument. Bad input ends the pass with a CommandLineException, which
 * AppMain.Run prints with the usage text before returning exit code 2. Nothing here checks that a
 * named file, platform or device exists.
 */
using System.Globalization;

namespace App;

/// <summary>Parses the executable's options. Values follow their option (<c>--frames 100</c> or <c>--frames=100</c>).</summary>
internal static class CommandLine
{
    /// <summary>
    /// Printed for --help and after a bad argument. It is separate from the switch in Parse, so a
    /// new option has to be added to both.
    /// </summary>
    public const string Usage = """
        Usage: Morvane [options]
          --headless            run without a window
          --frames N            stop after N frames (N > 0)
          --screenshot PATH     save a PNG of the last frame (window only)
          --dump-scene PATH     write the scene dump (JSON) at the last frame
          --platform NAME       platform the application reports
          --device NAME         device profile to simulate
          --data-dir PATH       folder of the persistent data
          --endpoints FILE      server endpoints to use
          --input FILE          replay the key and pointer events of a JSON input script
          --log-console         echo the engine console to standard output
          --help                show this text
        """;

    /// <summary>Reads <paramref name="args"/> into options.</summary>
    /// <exception cref="CommandLineException">An option is unknown, repeated, lacks its value or has a bad one.</exception>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new AppOptions();
        // Ordinal comparison makes names case-sensitive: "--Frames" is an unknown option.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // "--frames=100" has its first '=' at 8 and splits into "--frames" and "100"; later
            // '=' signs stay in the value. "--=x" has it at 2, so it stays whole and is rejected
            // as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Mapped before the repeat check, so "-h --help" counts as a repeat.
            if (name is "-h")
            {
                name = "--help";
            }

            if (!seen.Add(name))
            {
                throw new CommandLineException($"{name} is given more than once.");
            }

            switch (name)
            {
                case "--headless":
                    NoValue(name, inline);
                    options = options with { Headless = true };
                    break;
                case "--log-console":
                    NoValue(name, inline);
                    options = options with { LogConsole = true };
                    break;
                case "--help":
                    NoValue(name, inline);
                    // Parsing goes on after this, so a bad option later in the line still throws
                    // instead of showing the help.
                    options = options with { Help = true };
                    break;
                case "--frames":
                    string text = Value(args, ref i, name, inline);
                    // NumberStyles.None accepts digits only, so "+5", "1,000" and " 5" fail, as
                    // does a number too large for int. "0" parses and is refused by the range
                    // test.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        throw new CommandLineException($"--frames needs a whole number above 0, not '{text}'.");
                    }

                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = Value(args, ref i, name, inline) };
                    break;
                case "--dump-scene":
                    options = options with { DumpScenePath = Value(args, ref i, name, inline) };
                    break;
                case "--platform":
                    options = options with { Platform = Value(args, ref i, name, inline) };
                    break;
                case "--device":
                    options = options with { Device = Value(args, ref i, name, inline) };
                    break;
                case "--data-dir":
                    options = options with { DataDir = Value(args, ref i, name, inline) };
                    break;
                case "--endpoints":
                    options = options with { EndpointsFile = Value(args, ref i, name, inline) };
                    break;
                case "--input":
                    options = options with { InputFile = Value(args, ref i, name, inline) };
                    break;
                default:
                    throw new CommandLineException(arg.StartsWith('-') ? $"Unknown option {name}." : $"Unexpected argument '{arg}'.");
            }
        }

        // Checked after the loop, so the order of the two options does not matter.
        if (options.Headless && options.ScreenshotPath is not null)
        {
            throw new CommandLineException("--screenshot needs the window; it cannot be combined with --headless.");
        }

        return options;
    }

    private static void NoValue(string name, string? inline)
    {
        // "--headless=" gives an empty string, not null, and is refused too.
        if (inline is not null)
        {
            throw new CommandLineException($"{name} takes no value.");
        }
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        string? value = inline;
        if (value is null)
        {
            // In "--frames --headless" the second word is taken as an option, so the value is
            // missing. A value that starts with "--" must use the '=' form. A single dash passes:
            // "--frames -5" fails later, at the number check.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new CommandLineException($"{name} needs a value.");
            }

            // Moves the caller's index onto the value, so the loop's own increment then goes to
            // the next option.
            value = args[++i];
        }

        // Reached by "--input=" as well as by an empty quoted argument.
        if (value.Length == 0)
        {
            throw new CommandLineException($"{name} needs a non-empty value.");
        }

        return value;
    }
}
