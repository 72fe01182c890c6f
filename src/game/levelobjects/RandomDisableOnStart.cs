using Riftball.Engine;

namespace Riftball.LevelObjects;

/// <summary>
/// Switches its object off on its first frame unless a draw of 0..99 is at most
/// <see cref="chanceToStay"/>: 50 keeps it in 51 of 100 cases, 99 or more always, a negative value never.
/// </summary>
public sealed class RandomDisableOnStart : Component
{
    /// <summary>A percentage.</summary>
    public float chanceToStay = 50f;

    public override void Start()
    {
        int draw = random.Range(0, 100);
        if (chanceToStay < draw) gameObject.SetActive(false);
    }
}
