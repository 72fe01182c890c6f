using Riftball.Engine;

namespace Riftball.Progression;

/// <summary>The shop panel: when it opens, every ability button looks again at whether it can be bought.</summary>
public sealed class AbilityPanel : Component
{
    private readonly List<AbilityMenuButton> _buttons = new();

    public void CheckAllUnlockables()
    {
        _buttons.Clear();
        runtime.FindAll(_buttons);
        foreach (var button in _buttons) button.CheckUnlockable();
        _buttons.Clear();
    }
}
