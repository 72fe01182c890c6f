namespace Riftball.Services;

/// <summary>How a rewarded video ended, as the network reports it once the video has closed.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
