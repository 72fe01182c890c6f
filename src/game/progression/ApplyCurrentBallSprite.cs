using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Progression.Records;

namespace Riftball.Progression;

/// <summary>
/// Shows the selected ball skin on this object's sprite. Without a configured list it knows every
/// skin the game sells; a selected name it does not know leaves the picture as it was.
/// </summary>
public sealed class ApplyCurrentBallSprite : Component
{
    public List<BallnamesAndSprites> myBalls = new();

    public override void Awake()
    {
        if (myBalls.Count == 0) myBalls = BallSkins.Table(runtime);
    }

    public override void Start() => ApplySprite();

    public void ApplySprite()
    {
        string name = SettingsKeys.CurrentBall.Get(runtime.settings);
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        foreach (var entry in myBalls)
        {
            if (!string.Equals(entry.ballName, name, StringComparison.Ordinal)) continue;
            if (entry.ballSprite != null) renderer.sprite = entry.ballSprite;
            return;
        }
    }
}
