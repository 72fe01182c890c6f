using System.Globalization;
using Riftball.Engine;
using Riftball.Engine.UI;
using Riftball.Presentation;

namespace Riftball.Run;

/// <summary>The in-run score display: one more for every exit portal entered, with a pop.</summary>
public sealed class ScoreText : Component
{
    public Text? myTextMesh;
    public int currentScore;

    public override void Start() => myTextMesh = GetComponent<Text>();

    public void IncreaseScore(int value)
    {
        currentScore += value;
        myTextMesh ??= GetComponent<Text>();
        if (myTextMesh != null) myTextMesh.text = currentScore.ToString(CultureInfo.InvariantCulture);
        AnimationFlags.SetOpenInParent(gameObject, true);
    }
}
