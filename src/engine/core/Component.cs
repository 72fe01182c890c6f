using System.Collections;
using System.Numerics;
using Riftball.Engine.Physics;

namespace Riftball.Engine;

/// <summary>
/// Base of every component. The runtime calls these hooks at fixed points; the order inside one
/// frame is written down in <see cref="Runtime.Frame"/>.
///
///   Awake            once, when the object is first active (created active, or later enabled); before anything else
///   OnEnable         every time the component becomes enabled and its object active in the hierarchy
///   Start            once, on the component's first frame, before its first Update (not again after re-activation)
///   FixedUpdate      every physics step (50 Hz of game time), before the world steps
///   OnTriggerEnter2D / OnTriggerExit2D / OnCollisionEnter2D
///                    after the world step, never inside it
///   Update           every frame
///   LateUpdate       every frame, after the sequences resumed
///   OnPointerDown    a pointer press on one of the object's colliders
///   OnApplicationPause / OnApplicationQuit   from the host (focus lost, window closed)
///   OnDisable        when the component stops being enabled and active
///   OnDestroy        at the end of the frame in which the object or component was destroyed
///
/// Fields are public and configured by content files before Awake runs.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyPending;
    /// <summary>
    /// Set while the component's Update has nothing to do (a graphic with no fade running): the
    /// frame loop passes it over without reaching its object or making the call.
    /// </summary>
    internal bool updateIdle;
    public bool destroyed { get; internal set; }

    public Transform transform => gameObject.transform;
    public Runtime runtime => gameObject.runtime;
    public string name => gameObject.name;
    public string tag => gameObject.tag;
    public GameTime time => gameObject.runtime.time;
    public GameRandom random => gameObject.runtime.random;
    public Log log => gameObject.runtime.log;

    /// <summary>Whether the component takes part in frame updates. Turning it off does not stop its sequences.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy, and not destroyed.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }
    public virtual void OnCollisionEnter2D(Collision2D collision) { }
    public virtual void OnPointerDown() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    // --- conveniences that forward to the runtime -------------------------------------------

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Starts a timed sequence owned by this component; it runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => runtime.sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => runtime.sequences.Stop(sequence);

    public void StopAllSequences() => runtime.sequences.StopAllOf(this);

    public GameObject? FindWithTag(string t) => runtime.FindWithTag(t);
    public T? FindFirst<T>() where T : class => runtime.FindFirst<T>();
    public GameObject? FindByName(string n) => runtime.FindByName(n);

    public GameObject Instantiate(ObjectTemplate template, Vector2 position, float rotation = 0f, Transform? parent = null) =>
        runtime.Instantiate(template, position, rotation, parent);

    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null) => runtime.Instantiate(template, parent);

    public void Destroy(GameObject? target) => runtime.Destroy(target);
    public void Destroy(Component? target) => runtime.Destroy(target);
    public void Destroy(GameObject? target, float delaySeconds) => runtime.Destroy(target, delaySeconds);


    public override string ToString() => $"{GetType().Name} on {gameObject?.path}";
}
