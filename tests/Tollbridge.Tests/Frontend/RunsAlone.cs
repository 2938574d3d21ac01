using Xunit;

namespace Tollbridge.Tests.Frontend;

/// <summary>Tests that count what the whole process allocates, run with nothing else running beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Alone";
}
