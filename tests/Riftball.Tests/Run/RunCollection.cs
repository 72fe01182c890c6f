namespace Riftball.Tests.Run;

/// <summary>The run manager keeps a static instance, so the tests that make one never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunCollection
{
    public const string Name = "Run manager singleton";
}
