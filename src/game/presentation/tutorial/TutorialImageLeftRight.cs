using System.Collections;
using Riftball.Engine;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;

namespace Riftball.Presentation.Tutorial;

/// <summary>Flips its picture between the left and the right one every 1.5 s of real time, so it moves while the game is frozen.</summary>
public sealed class TutorialImageLeftRight : Component
{
    public const float FlipSeconds = 1.5f;

    public Sprite? leftSprite;
    public Sprite? rightSprite;
    public Image? myImage;
    public bool currentIsLeft = true;

    private readonly WaitForSecondsRealtime _wait = new(FlipSeconds);

    public override void Start()
    {
        myImage = GetComponent<Image>();
        StartSequence(KeepSwitchingSprites());
    }

    public IEnumerator KeepSwitchingSprites()
    {
        while (true)
        {
            yield return _wait;
            SwitchImage();
        }
    }

    public void SwitchImage()
    {
        if (myImage != null) myImage.sprite = currentIsLeft ? rightSprite : leftSprite;
        currentIsLeft = !currentIsLeft;
    }
}
