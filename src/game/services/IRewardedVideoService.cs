namespace Riftball.Services;

/// <summary>
/// The rewarded-video ad network. Results come back through the callback on the game thread,
/// once per <see cref="Show"/>, after the video has closed.
/// </summary>
public interface IRewardedVideoService
{
    /// <summary>Starts the network with the game ID it issued for this app; calling it again is harmless.</summary>
    void Initialize(string gameId);

    /// <summary>Whether a video of the placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows a video of the placement; <paramref name="onResult"/> receives Finished, Skipped or Failed.</summary>
    void Show(string placementId, Action<ShowResult> onResult);
}
