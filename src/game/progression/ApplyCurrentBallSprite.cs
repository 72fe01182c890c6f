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

    public override void Start() => ApplySprite();

    public void ApplySprite()
    {
        string name = SettingsKeys.CurrentBall.Get(runtime.settings);
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        if (myBalls.Count == 0)
        {
            // Only the worn skin's picture is fetched: the skins are painted when first asked for,
            // and painting them all held up the first ball of a run by a quarter of a second.
            if (BallSkins.Find(name) != null && runtime.assets.TryGet<Sprite>(BallSkins.SpriteName(name)) is { } worn) renderer.sprite = worn;
            return;
        }
        foreach (var entry in myBalls)
        {
            if (!string.Equals(entry.ballName, name, StringComparison.Ordinal)) continue;
            if (entry.ballSprite != null) renderer.sprite = entry.ballSprite;
            return;
        }
    }
}
