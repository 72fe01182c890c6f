using Riftball.Engine.Content;
using Riftball.Engine.Rendering;

namespace Riftball.Engine.Tests.Content;

public enum Mood { Calm, Angry, Sleepy }

/// <summary>A nested plain class as a component field.</summary>
public sealed class Tier
{
    public string label = "";
    public ObjectTemplate[] dimensions = Array.Empty<ObjectTemplate>();
}

/// <summary>A wrapper round one list, which data may write as the bare list.</summary>
public sealed class Steps
{
    public List<string> names = new();
}

/// <summary>Something the runtime holds outside its assets, found by name (like a mixer group).</summary>
public sealed class Channel
{
    public readonly string name;
    public Channel(string name) { this.name = name; }
}

/// <summary>A record made through its constructor.</summary>
public sealed record Span(float min, float max);

/// <summary>A component with one field of every kind content can write; Awake notes what it saw.</summary>
public sealed class Probe : Component
{
    public float speed;
    public int count;
    public bool flag;
    public string label = "";
    public Mood mood;
    public Vector2 offset;
    public Color tint = Color.white;
    public Gradient? fade;
    public List<Vector2> points = new();
    public int[] steps = Array.Empty<int>();
    public Tier? tier;
    public Span? span;
    public (float, Color) pair;
    public GameObject? target;
    public Transform? anchor;
    public Probe? buddy;
    public ObjectTemplate? spawn;
    public Sprite? sprite;
    public float? optional;
    public Steps? plan;
    public IReadOnlyDictionary<string, int>? scores;
    public Riftball.Engine.Physics.LayerMask hits;
    public Riftball.Engine.Physics.PhysicsMaterial2D? material;
    public Channel? channel;
    public Riftball.Engine.Audio.AudioMixerGroup? output;
    public int readOnlyCount => count;

    public float speedInAwake = float.NaN;
    public GameObject? targetInAwake;
    public Probe? buddyInAwake;
    public int awakeCalls;

    public override void Awake()
    {
        awakeCalls++;
        speedInAwake = speed;
        targetInAwake = target;
        buddyInAwake = buddy;
    }
}

/// <summary>A second component type, for references that pick a component by the field's type.</summary>
public sealed class Badge : Component
{
    public int id;
}

internal static class ContentFixture
{
    public static ContentLoader NewLoader()
    {
        var loader = new ContentLoader();
        loader.RegisterAssembly(typeof(Probe).Assembly);
        loader.RegisterLayer("Enemies", 9);
        return loader;
    }
}

/// <summary>A component that draws from a list while the game runs, so content must fill it.</summary>
public sealed class Drawer : Component
{
    [NotEmpty] public ObjectTemplate[] pool = [];
    public ObjectTemplate[] spare = [];
}
