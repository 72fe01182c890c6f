using System.Numerics;

namespace Riftball.Engine.Animation;

/// <summary>
/// A named state of an <see cref="Animator"/>: the pose the object takes in it. Properties left
/// null are not touched by the state. Scale is the transform's local scale; the position offset is
/// added to where the object stood when the animator woke (its anchored position for UI elements).
/// </summary>
public sealed class AnimationState
{
    public string name = "";
    public Vector2? scale;
    public Vector2? positionOffset;
    /// <summary>Colour of every sprite renderer and UI graphic on the object.</summary>
    public Color? color;
    /// <summary>Opacity: of the object's canvas group when it has one, else of its colours.</summary>
    public float? alpha;
    /// <summary>When set, the object's canvas group catches the pointer (and is interactable) in this state, or not.</summary>
    public bool? raycasts;
    /// <summary>Run when the controller enters the state.</summary>
    public List<StateBehaviour> behaviours = new();

    public AnimationState() { }
    public AnimationState(string name) { this.name = name; }

    public override string ToString() => name;
}

/// <summary>A flag test of a transition: the flag must have <see cref="value"/>.</summary>
public sealed class AnimatorCondition
{
    public string flag = "";
    public bool value = true;

    public AnimatorCondition() { }
    public AnimatorCondition(string flag, bool value) { this.flag = flag; this.value = value; }
}

/// <summary>
/// A move from one state to another once every condition holds, blending the pose over
/// <see cref="duration"/> seconds with <see cref="ease"/>. <see cref="from"/> empty or "*" means any
/// state (except the target itself). With <see cref="exitTime"/> at 0 or more the source state must
/// also have lasted that many seconds (a transition with no conditions then fires on time alone).
/// </summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "*";

    public string from = "";
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public float duration = 0.25f;
    public Ease ease = Ease.OutCubic;
    public float exitTime = -1f;

    public AnimatorTransition() { }

    public AnimatorTransition(string from, string to, string flag, bool value, float duration, Ease ease = Ease.OutCubic)
    {
        this.from = from;
        this.to = to;
        conditions.Add(new AnimatorCondition(flag, value));
        this.duration = duration;
        this.ease = ease;
    }

    internal bool fromAny => from.Length == 0 || from == AnyState;
}

/// <summary>
/// Behaviour attached to a state (for example a flag that resets itself when the state is reached).
/// The controller calls it when it enters and leaves the state.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, string stateName) { }
    public virtual void OnStateExit(Animator animator, string stateName) { }
}

/// <summary>Components on an animated object that want to hear about every state the controller enters.</summary>
public interface IStateEntryHandler
{
    void OnStateEnter(Animator animator, string stateName);
}
