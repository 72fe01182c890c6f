namespace Riftball.Run;

/// <summary>The tags a dimension template uses to mark what the dressing works on.</summary>
public static class DressingTags
{
    /// <summary>Empty markers: the places a dimension's bonus may go.</summary>
    public const string BonusSpawnPoint = "BonusSpawnPoint";
    public const string Enemy = "Enemy";
    public const string BackgroundObject = "BackgroundObject";
    public const string Platform = "Platform";
    public const string PlatformBorder = "PlatformBorder";
    /// <summary>Written on every shadow, so it is never found as a platform, painted as one or given a shadow itself.</summary>
    public const string Shadow = "Shadow";
}
