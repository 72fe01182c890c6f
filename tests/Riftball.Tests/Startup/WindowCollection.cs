namespace Riftball.Tests.Startup;

/// <summary>Tests that open the game's window: one process has one window, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "The game window";
}
