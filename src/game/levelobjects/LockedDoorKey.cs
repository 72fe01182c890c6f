using Riftball.Engine;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;

namespace Riftball.LevelObjects;

/// <summary>The key of a locked door: the ball touching it opens the door once; the key then vanishes with its sound.</summary>
public sealed class LockedDoorKey : Component
{
    public const string PlayerTag = "Player";

    public LockedDoorHandler? doorHandler;

    /// <summary>Set once the ball has taken the key.</summary>
    public bool taken { get; private set; }

    public override void Start()
    {
        if (doorHandler == null) doorHandler = GetComponentInParent<LockedDoorHandler>();
        if (doorHandler == null) log.Warn($"{this}: no locked door to open");
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (taken || !other.gameObject.CompareTag(PlayerTag)) return;
        taken = true;
        doorHandler?.DisablePlatforms();
        var area = GetComponent<Collider2D>();
        if (area != null) area.enabled = false;
        // The key stays in the scene, invisible and untouchable; its pieces go dark with it.
        foreach (var sprite in gameObject.GetComponentsInChildren<SpriteRenderer>(true)) sprite.enabled = false;
        foreach (var glow in gameObject.GetComponentsInChildren<ParticleSystem>(true)) glow.Stop();
        GetComponent<AudioSource>()?.Play();
    }
}
