/*
 * Hands the process arguments and both console streams to AppMain.Run, whose result becomes the
 * exit code.
 */
namespace App;

internal static class Program
{
    private static int Main(string[] args) => AppMain.Run(args, Console.Out, Console.Error);
}
