namespace Riftball.Tests.Challenge;

/// <summary>
/// Tests that build whole mode scenes from the game's content: each holds the full generated art
/// and sound set, so they run one at a time after the rest rather than all at once beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ChallengeContentCollection
{
    public const string Name = "Challenge content";
}
