/*
 * Exit codes shared by the argument parser and the game runner.
 */
namespace Tollbridge.Cli;

public static class ExitCodes
{
    public const int Done = 0;
    public const int Failure = 1;
    public const int BadArguments = 2;
    public const int BadContent = 3;
    public const int OutOfTime = 4;
}
