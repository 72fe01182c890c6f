namespace Riftball.Engine.Content;

/// <summary>
/// A list field that content must fill: the component draws from it while the game runs, so an
/// empty or missing list would only show up later as a stuck game. The start-up check refuses it
/// with file, object and field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotEmptyAttribute : Attribute;
