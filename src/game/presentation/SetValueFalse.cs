using Riftball.Engine;
using Riftball.Engine.Animation;

namespace Riftball.Presentation;

/// <summary>
/// A one-shot animation flag: when the controller on this object enters <see cref="stateName"/>,
/// the flag <see cref="valueToSetFalse"/> goes back to false, so the next "true" plays the
/// animation again.
/// </summary>
public sealed class SetValueFalse : Component, IStateEntryHandler
{
    public string valueToSetFalse = "isOpen";
    /// <summary>The state that carries the hook.</summary>
    public string stateName = "";

    public void OnStateEnter(Animator animator, string enteredState)
    {
        if (enteredState == stateName && valueToSetFalse.Length > 0) animator.SetBool(valueToSetFalse, false);
    }
}
