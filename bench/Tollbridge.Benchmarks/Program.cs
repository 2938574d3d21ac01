using System;
using BenchmarkDotNet.Running;

namespace Tollbridge.Benchmarks;

public static class Program
{
    /// <summary>`stress ...` runs the crowd scenario, `load ...` times the level loads, `longrun ...` plays the levels for hours and looks for leaks, `fingerprint ...` hashes a run to compare builds; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "stress")
        {
            return StressRun.Run(args[1..], Console.Out);
        }

        if (args.Length > 0 && args[0] == "fingerprint")
        {
            return FingerprintRun.Run(args[1..], Console.Out);
        }

        if (args.Length > 0 && args[0] == "load")
        {
            return LoadRun.Run(args[1..], Console.Out);
        }

        if (args.Length > 0 && args[0] == "longrun")
        {
            return LongRun.Run(args[1..], Console.Out);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
