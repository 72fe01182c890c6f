using System.Numerics;

namespace Riftball.Engine.Rendering;

public enum ParticleShape
{
    /// <summary>Born inside a circle of <see cref="ParticleSystem.shapeRadius"/>, flying outwards.</summary>
    Circle,
    /// <summary>Born at the centre (or across <see cref="ParticleSystem.shapeRadius"/>), flying within <see cref="ParticleSystem.coneAngle"/> of the object's up direction.</summary>
    Cone,
}

public enum ParticleStartColorMode
{
    /// <summary><see cref="ParticleSystem.startColor"/>.</summary>
    Constant,
    /// <summary>A random point of <see cref="ParticleSystem.startColorGradient"/> per particle.</summary>
    RandomInGradient,
    /// <summary>The gradient at the system's progress through its <see cref="ParticleSystem.duration"/>.</summary>
    GradientOverDuration,
}

public enum ParticleStopAction { None, Disable, Destroy }

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of the system.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    /// <summary>Above <see cref="count"/>: a random count in [count, maxCount].</summary>
    public int maxCount;
    /// <summary>How many times the burst fires per cycle, <see cref="repeatInterval"/> apart.</summary>
    public int cycles;
    public float repeatInterval;

    public ParticleBurst(float time, int count, int maxCount = 0, int cycles = 1, float repeatInterval = 0.1f)
    {
        this.time = time; this.count = count; this.maxCount = maxCount; this.cycles = cycles; this.repeatInterval = repeatInterval;
    }
}

/// <summary>
/// Bursts and continuous emission of short-lived sprites, simulated in Update with game time and
/// drawn only with a window. Each system draws its spreads from its own <see cref="EffectRandom"/>,
/// never from the game's numbers. Under a host that never draws (<see cref="Runtime.neverDrawn"/>)
/// a system without a <see cref="stopAction"/> is not simulated at all: nobody can see it and
/// nothing in the game depends on it; one with a stop action runs as it would in a window, so its
/// object goes at the same frame on either host. Particle storage is allocated once (up to
/// <see cref="maxParticles"/>), and a destroyed system's storage serves the next one made: a level
/// built with its portals' effects takes those of the level just thrown away.
/// </summary>
public sealed class ParticleSystem : Renderer2D
{
    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public int maxParticles = 500;

    public float startLifetimeMin = 1f, startLifetimeMax = 1f;
    public float startSpeedMin = 2f, startSpeedMax = 2f;
    /// <summary>Diameter in world units.</summary>
    public float startSizeMin = 0.2f, startSizeMax = 0.2f;
    public float startRotationMin, startRotationMax;
    public float angularVelocityMin, angularVelocityMax;
    public Color startColor = Color.white;
    public Gradient? startColorGradient;
    public ParticleStartColorMode startColorMode = ParticleStartColorMode.Constant;
    /// <summary>Multiplies each particle's colour from birth (0) to death (1).</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Size factor at death (1 at birth, linear in between).</summary>
    public float endSizeFactor = 1f;
    /// <summary>Multiplies the world's downward gravity of 9.81 units/s².</summary>
    public float gravityModifier;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;

    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    public ParticleShape shape = ParticleShape.Circle;
    public float shapeRadius = 0.1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle = 25f;
    /// <summary>Circle shape: born on the rim rather than inside.</summary>
    public bool emitFromEdge;

    /// <summary>On: particles stay where they were born when the object moves. Off: they move with it.</summary>
    public bool simulateInWorldSpace = true;
    public bool useUnscaledTime;
    public ParticleStopAction stopAction = ParticleStopAction.None;
    /// <summary>The picture of one particle; a soft white disc when unset.</summary>
    public Sprite? sprite;

    internal struct Particle
    {
        public Vector2 position, velocity;
        public float age, lifetime, size, rotation, angularVelocity;
        public Color color;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _emitDebt;
    private int[] _burstFired = Array.Empty<int>();
    private EffectRandom _random;
    private bool _seeded;
    private static Sprite? _defaultSprite;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    /// <summary>Playing or still showing particles.</summary>
    public bool isAlive => _playing || _alive > 0;
    public int particleCount => _alive;
    /// <summary>Seconds into the current cycle.</summary>
    public float systemTime => _time;

    /// <summary>The start colours of the live particles (tests and tools).</summary>
    public Color[] SnapshotColors()
    {
        var result = new Color[_alive];
        for (int i = 0; i < _alive; i++) result[i] = _particles[i].color;
        return result;
    }

    public override void Awake()
    {
        EnsureSeeded();
        if (playOnAwake) Play();
    }

    // Seeds are handed out in the order systems wake, which the game decides on either host;
    // taking one before any host-dependent skip keeps every later system's stream the same.
    private void EnsureSeeded()
    {
        if (_seeded) return;
        _random = new EffectRandom(runtime.NewEffectSeed());
        _seeded = true;
    }

    /// <summary>Nobody will ever see this system and the game does not notice when it ends.</summary>
    private bool unseen => stopAction == ParticleStopAction.None && runtime.neverDrawn;

    /// <summary>Starts (or restarts the cycle of) emission.</summary>
    public void Play()
    {
        EnsureSeeded();
        EnsureStorage();
        _playing = true;
        _emitting = true;
        _time = 0;
        _emitDebt = 0;
        Array.Clear(_burstFired);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _alive = 0;
        if (_alive == 0) Finish();
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        if (unseen) return;
        EnsureStorage();
        for (int i = 0; i < count && _alive < _particles.Length; i++) Spawn();
    }

    private void EnsureStorage()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length != cap)
        {
            var old = _particles;
            _particles = runtime.render.particleStorage.Take(cap);
            _alive = Math.Min(_alive, cap);
            Array.Copy(old, _particles, Math.Min(old.Length, _alive));
            runtime.render.particleStorage.Give(old);
        }
        if (_burstFired.Length != bursts.Count) _burstFired = new int[bursts.Count];
    }

    public override void OnDestroy()
    {
        runtime.render.particleStorage.Give(_particles);
        _particles = Array.Empty<Particle>();
        _alive = 0;
    }

    public override void Update()
    {
        if (unseen) return;
        float dt = useUnscaledTime ? time.unscaledDeltaTime : time.deltaTime;
        if (dt <= 0) return;
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (Update calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (_particles.Length == 0 && !_playing) return;
        EnsureStorage();
        AgeParticles(dt);
        if (_emitting) EmitForTime(dt);
        if (_playing && !_emitting && _alive == 0) Finish();
    }

    private void EmitForTime(float dt)
    {
        float before = _time;
        float after = _time + dt;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            while (_burstFired[b] < cycles)
            {
                float at = burst.time + _burstFired[b] * MathF.Max(0, burst.repeatInterval);
                if (at > after || at > duration) break;
                if (at >= before || (before == 0 && at <= 0))
                {
                    int n = burst.maxCount > burst.count ? _random.Range(burst.count, burst.maxCount + 1) : burst.count;
                    for (int k = 0; k < n && _alive < _particles.Length; k++) Spawn();
                }
                _burstFired[b]++;
            }
        }
        float emitSpan = MathF.Min(after, duration) - before;
        if (rateOverTime > 0 && emitSpan > 0)
        {
            _emitDebt += rateOverTime * emitSpan;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (_alive < _particles.Length) Spawn();
            }
        }
        _time = after;
        if (_time >= duration)
        {
            if (loop)
            {
                _time = duration > 0 ? _time % duration : 0;
                Array.Clear(_burstFired);
            }
            else _emitting = false;
        }
    }

    private void AgeParticles(float dt)
    {
        var gravity = new Vector2(0, -9.81f * gravityModifier * dt);
        float keep = drag > 0 ? MathF.Max(0, 1f - drag * dt) : 1f;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.velocity = (p.velocity + gravity) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
        }
    }

    private void Spawn()
    {
        Vector2 local, dir;
        if (shape == ParticleShape.Cone)
        {
            float a = _random.Range(-coneAngle, coneAngle) * (MathF.PI / 180f);
            dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            local = new Vector2(_random.Range(-shapeRadius, shapeRadius), 0);
        }
        else
        {
            float a = _random.Range(0f, MathF.Tau);
            dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float r = emitFromEdge ? shapeRadius : shapeRadius * MathF.Sqrt(_random.value);
            local = dir * r;
        }
        float speed = _random.Range(startSpeedMin, MathF.Max(startSpeedMin, startSpeedMax));
        var velocity = dir * speed;
        if (simulateInWorldSpace)
        {
            local = transform.TransformPoint(local);
            velocity = RotateByObject(velocity);
        }
        ref var p = ref _particles[_alive++];
        p.position = local;
        p.velocity = velocity;
        p.age = 0;
        p.lifetime = MathF.Max(1e-3f, _random.Range(startLifetimeMin, MathF.Max(startLifetimeMin, startLifetimeMax)));
        p.size = _random.Range(startSizeMin, MathF.Max(startSizeMin, startSizeMax));
        p.rotation = _random.Range(startRotationMin, MathF.Max(startRotationMin, startRotationMax));
        p.angularVelocity = _random.Range(angularVelocityMin, MathF.Max(angularVelocityMin, angularVelocityMax));
        p.color = StartColor();
    }

    private Vector2 RotateByObject(Vector2 v)
    {
        float a = transform.rotation * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var r = new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
        return transform.MirrorSign < 0 ? new Vector2(-r.X, r.Y) : r;
    }

    private Color StartColor()
    {
        if (startColorGradient == null) return startColor;
        return startColorMode switch
        {
            ParticleStartColorMode.RandomInGradient => startColorGradient.Evaluate(_random.value),
            ParticleStartColorMode.GradientOverDuration => startColorGradient.Evaluate(duration <= 0 ? 0 : _time / duration),
            _ => startColor,
        };
    }

    private void Finish()
    {
        if (!_playing) return;
        _playing = false;
        _emitting = false;
        switch (stopAction)
        {
            case ParticleStopAction.Destroy: runtime.Destroy(gameObject); break;
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
        }
    }

    public override Rect bounds
    {
        get
        {
            var c = transform.position;
            if (_alive == 0) return new Rect(c.X, c.Y, 0, 0);
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            var m = transform.localToWorldMatrix;
            for (int i = 0; i < _alive; i++)
            {
                var p = simulateInWorldSpace ? _particles[i].position : Vector2.Transform(_particles[i].position, m);
                min = Vector2.Min(min, p); max = Vector2.Max(max, p);
            }
            return Rect.FromMinMax(min, max).Inflated(startSizeMax);
        }
    }

    internal override Sprite? drawnSprite => sprite;

    internal override void Draw(WorldBatch batch)
    {
        if (_alive == 0 || color.a <= 0) return;
        var spr = sprite ?? (_defaultSprite ??= new Sprite("particle", Canvas2D.SoftSpot(64)));
        if (!batch.render.TryGetTexture(spr, out var tex, out bool bottomFirst)) return;
        float v0 = bottomFirst ? 1 : 0, v1 = bottomFirst ? 0 : 1;
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float t = p.age / p.lifetime;
            var c = p.color * color;
            if (colorOverLifetime != null) c *= colorOverLifetime.Evaluate(t);
            if (c.a <= 0) continue;
            float half = p.size * (1f + (endSizeFactor - 1f) * t) * 0.5f;
            var center = simulateInWorldSpace ? p.position : Vector2.Transform(p.position, m);
            float a = p.rotation * (MathF.PI / 180f);
            var ax = new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            batch.Quad(tex, center - ax + ay, center + ax + ay, center + ax - ay, center - ax - ay, 0, v0, 1, v1, WorldBatch.ToRaylib(c));
        }
    }
}

/// <summary>
/// The particle storage of destroyed systems, for the next systems of the same size (every spawn
/// writes all of a particle, so what a buffer held before does not matter). Holds the last few given.
/// </summary>
internal sealed class ParticleStorage
{
    private const int MostKept = 8;
    private readonly List<ParticleSystem.Particle[]> _free = new();

    public ParticleSystem.Particle[] Take(int capacity)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var buffer = _free[i];
            if (buffer.Length != capacity) continue;
            _free[i] = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            return buffer;
        }
        return new ParticleSystem.Particle[capacity];
    }

    public void Give(ParticleSystem.Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        // The oldest goes first: the systems made next are most like the ones just destroyed.
        if (_free.Count >= MostKept) _free.RemoveAt(0);
        _free.Add(buffer);
    }
}

public sealed partial class RenderSystem
{
    /// <summary>Particle buffers of destroyed systems, taken again by new ones.</summary>
    internal readonly ParticleStorage particleStorage = new();
}
