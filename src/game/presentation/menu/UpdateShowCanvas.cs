using Riftball.Engine;
using Riftball.Progression.Records;

namespace Riftball.Presentation.Menu;

/// <summary>
/// A one-time announcement: shown on the first visit to its scene after installation (while the
/// stored key <see cref="rewardPatchCode"/> has never been written), never again afterwards.
/// </summary>
public sealed class UpdateShowCanvas : Component
{
    public string rewardPatchCode = SettingsKeys.DefaultRewardPatchCode;
    public GameObject? canvasToActivate;

    public override void Start()
    {
        var key = SettingsKeys.RewardPatchShown(rewardPatchCode);
        if (key.Get(runtime.settings) != SettingsKeys.RewardPatchNeverWritten) return;
        if (canvasToActivate != null) canvasToActivate.SetActive(true);
        else log.Warn($"{gameObject.path}: UpdateShowCanvas has no announcement to show");
        key.Set(runtime.settings, 1);
    }
}
