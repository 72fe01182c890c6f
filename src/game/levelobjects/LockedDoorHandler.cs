using Riftball.Engine;
using Riftball.Engine.Animation;
using Riftball.Engine.Rendering;
using Riftball.Player;

namespace Riftball.LevelObjects;

/// <summary>
/// A locked door: the direct children of <see cref="platformDoorParent"/> are its platforms, and
/// <see cref="key"/> opens them. Door and key take one colour drawn on the first frame, so the
/// player sees at a glance which key opens which door. An opened platform plays its "isOpen"
/// animation to false and its solid part moves to <see cref="OpenedDoorLayer"/>, which the ball
/// passes through and does not take for ground.
/// </summary>
public sealed class LockedDoorHandler : Component
{
    /// <summary>The physics layer of opened door platforms.</summary>
    public const int OpenedDoorLayer = BallSetup.OpenedDoorLayer;
    public const string IsOpenFlag = "isOpen";

    /// <summary>Bright colours that stand out from every palette's platforms.</summary>
    public List<Color> availableColors = new()
    {
        Color.FromHex("#FFC83D"), Color.FromHex("#FF5FA2"), Color.FromHex("#3DDCFF"), Color.FromHex("#7CF25C"),
    };
    public Color chosenColor;
    public GameObject? key;
    public GameObject? platformDoorParent;
    public List<GameObject> platformsToDisable = new();

    /// <summary>Set once the key has opened the door.</summary>
    public bool isOpened { get; private set; }

    public override void Start()
    {
        if (availableColors.Count == 0)
        {
            log.Warn($"{this}: no colours to choose from; the door keeps its own");
            chosenColor = Color.white;
        }
        else chosenColor = availableColors[random.Range(0, availableColors.Count)];

        platformsToDisable.Clear();
        if (platformDoorParent != null)
            foreach (var child in platformDoorParent.transform.children) platformsToDisable.Add(child.gameObject);

        foreach (var platform in platformsToDisable)
        {
            var sprite = platform.GetComponentInChildren<SpriteRenderer>(true);
            if (sprite != null) sprite.color = chosenColor;
        }
        var keySprite = key?.GetComponentInChildren<SpriteRenderer>(true);
        if (keySprite != null) keySprite.color = chosenColor;
    }

    /// <summary>Opens the door: every platform still there animates open and stops blocking the ball.</summary>
    public void DisablePlatforms()
    {
        isOpened = true;
        foreach (var platform in platformsToDisable)
        {
            if (platform == null || platform.destroyed) continue;
            platform.GetComponent<Animator>()?.SetBool(IsOpenFlag, false);
            if (platform.transform.childCount > 0) platform.transform.GetChild(0).gameObject.layer = OpenedDoorLayer;
        }
    }
}
