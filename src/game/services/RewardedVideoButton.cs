using Riftball.Engine;
using Riftball.Engine.UI;

namespace Riftball.Services;

/// <summary>
/// Shows a rewarded video and, when it has been watched to the end, invokes
/// <see cref="methodsAfterVideo"/>. The button is interactable only while a video is ready.
/// </summary>
public sealed class RewardedVideoButton : Component
{
    /// <summary>The game ID the rewarded-video network issued for this app (deployment configuration).</summary>
    public string gameID_Android = "";
    public string placementId = "rewardedVideo";
    public Button? m_Button;
    public ActionList methodsAfterVideo = new();

    private IRewardedVideoService? _network;

    public override void Start()
    {
        m_Button = GetComponent<Button>();
        m_Button?.onClick.AddListener(ShowAd);
        _network = HouseRewardedVideo.FindOrCreate(runtime);
        _network.Initialize(gameID_Android);
    }

    public override void Update()
    {
        if (m_Button != null && _network != null) m_Button.interactable = _network.IsReady(placementId);
    }

    public void ShowAd()
    {
        _network ??= HouseRewardedVideo.FindOrCreate(runtime);
        _network.Show(placementId, HandleShowResult);
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                log.Info("Video completed - Offer a reward to the player");
                methodsAfterVideo.Invoke(log);
                break;
            case ShowResult.Skipped:
                log.Warn("Video was skipped - Do NOT reward the player");
                break;
            case ShowResult.Failed:
                log.Error("Video failed to show");
                break;
        }
    }
}
