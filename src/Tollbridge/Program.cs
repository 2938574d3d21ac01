using System;
using Tollbridge.Cli;

namespace Tollbridge;

public static class Program
{
    public static int Main(string[] args)
    {
        // The shipped levels are read and checked on a worker while the command line is parsed: both are
        // first-time work (file and JSON code, the parser's code) that would otherwise wait on each other.
        _ = LevelFiles.StartLoadingShipped(LevelFiles.ShippedContentFolder);
        var options = GameCommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        if (options is null)
        {
            return exitCode;
        }

        try
        {
            return GameRunner.Run(options, Console.Out, Console.Error);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine("tollbridge: " + GameCommandLine.Describe(e, options.Verbose));
            return ExitCodes.Failure;
        }
    }
}
