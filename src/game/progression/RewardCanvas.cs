using System.Collections;
using Riftball.Engine;

namespace Riftball.Progression;

/// <summary>A reward screen that closes itself a moment after its reward was taken.</summary>
public sealed class RewardCanvas : Component
{
    public const float CloseDelay = 2f;

    /// <summary>Hides the screen <see cref="CloseDelay"/> seconds from now, not at once.</summary>
    public void CloseCanvas() => StartSequence(WaitAndClose());

    private IEnumerator WaitAndClose()
    {
        yield return new WaitForSeconds(CloseDelay);
        gameObject.SetActive(false);
    }
}
