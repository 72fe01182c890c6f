using System.Numerics;
using Riftball.Audio;
using Riftball.Engine;
using Riftball.Engine.Animation;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.Player;

namespace Riftball.LevelObjects;

/// <summary>
/// The object templates of the devices, built in code from <see cref="DeviceArt"/>: the teleporter,
/// the door slabs, the key and the two kinds of curve. A tile pairs two teleporters through
/// <see cref="TeleporterScript.otherPortal"/>, groups door slabs under an object with a
/// <see cref="LockedDoorHandler"/> and points it at a key, and gives a curve its points.
/// </summary>
public static class DeviceTemplates
{
    public const string Teleporter = "Teleporter";
    public const string DoorKey = "DoorKey";
    public const string SolidCurve = "SolidCurve";
    public const string DeadlyCurve = "DeadlyCurve";
    public const string DoorTag = "Door";
    public const string DoorStateShut = "Shut";
    public const string DoorStateOpened = "Opened";

    /// <summary>Radius of a teleporter's area: the ball must really fly into the ring.</summary>
    public const float TeleporterTriggerRadius = 0.8f;
    public const float KeyTriggerRadius = 0.85f;
    /// <summary>Opacity of an opened door's ghost: still seen, plainly no longer there.</summary>
    public const float OpenedDoorAlpha = 0.16f;
    public const float DoorOpenSeconds = 0.35f;

    /// <summary>The points of a curve whose tile gives none: one gentle hump, 6 units wide.</summary>
    public static readonly IReadOnlyList<Vector2> DefaultCurveControlPoints = [new(-3, 0), new(3, 0)];
    public static readonly IReadOnlyList<Vector2> DefaultCurveHandlerPoints = [new(-1.5f, 2), new(1.5f, 2)];

    public static string DoorTemplate(int length) => "Door_" + length.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal static void Register(Runtime runtime)
    {
        DeviceArt.Register(runtime.assets);
        // Opened door slabs sit on their own layer, which the ball passes through.
        runtime.physics.settings.IgnoreLayerCollision(BallSetup.BallLayer, LockedDoorHandler.OpenedDoorLayer);

        var assets = runtime.assets;
        void Add(string name, Func<Runtime, Transform?, GameObject> build)
        {
            if (!assets.Has<ObjectTemplate>(name)) assets.Add<ObjectTemplate>(name, new CodeTemplate(name, build));
        }
        Add(Teleporter, BuildTeleporter);
        Add(DoorKey, BuildKey);
        Add(SolidCurve, (rt, parent) => BuildCurve(rt, parent, deadly: false));
        Add(DeadlyCurve, (rt, parent) => BuildCurve(rt, parent, deadly: true));
        foreach (int length in DeviceArt.DoorLengths)
        {
            int l = length;
            Add(DoorTemplate(l), (rt, parent) => BuildDoor(rt, parent, l));
        }
    }

    private static GameObject BuildTeleporter(Runtime runtime, Transform? parent)
    {
        var go = runtime.CreateObject(Teleporter, parent);
        go.layer = BallSetup.IgnoreRaycastLayer;
        var area = go.AddComponent<CircleCollider2D>();
        area.isTrigger = true;
        area.radius = TeleporterTriggerRadius;
        go.AddComponent<AudioSource>();
        go.AddComponent<PitchVariation>();
        var script = go.AddComponent<TeleporterScript>();
        script.teleporterSound = runtime.assets.TryGet<AudioClip>(SoundNames.Teleporter);

        var paint = go.AddComponent<TeleporterColor>();
        paint.outerColor = Color.FromHex("#B98CFF");
        paint.middleColor = Color.FromHex("#1C1233");
        paint.middleRenderers.Add(Piece(runtime, go, "Core", DeviceArt.TeleporterCore, 4));
        var swirl = Piece(runtime, go, "Swirl", DeviceArt.TeleporterSwirl, 5);
        var spin = swirl.gameObject.AddComponent<RotateAround>();
        spin.direction = new Vector3(0, 0, 1);
        spin.speed = -4f;
        paint.outerRenderers.Add(swirl);
        paint.outerRenderers.Add(Piece(runtime, go, "Ring", DeviceArt.TeleporterRing, 6));
        return go;
    }

    private static SpriteRenderer Piece(Runtime runtime, GameObject parent, string name, string sprite, int order)
    {
        var piece = runtime.CreateObject(name, parent.transform);
        piece.layer = BallSetup.IgnoreRaycastLayer;
        var r = piece.AddComponent<SpriteRenderer>();
        r.sprite = runtime.assets.Get<Sprite>(sprite);
        r.sortingOrder = order;
        return r;
    }

    private static GameObject BuildKey(Runtime runtime, Transform? parent)
    {
        var go = runtime.CreateObject(DoorKey, parent);
        go.layer = BallSetup.IgnoreRaycastLayer;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = runtime.assets.Get<Sprite>(DeviceArt.Key);
        sprite.sortingOrder = 6;
        var area = go.AddComponent<CircleCollider2D>();
        area.isTrigger = true;
        area.radius = KeyTriggerRadius;
        var source = go.AddComponent<AudioSource>();
        source.clip = runtime.assets.TryGet<AudioClip>(SoundNames.Key);
        go.AddComponent<LockedDoorKey>();

        // A gently pulsing token behind the key draws the eye to it.
        var glow = runtime.CreateObject("Glow", go.transform);
        glow.layer = BallSetup.IgnoreRaycastLayer;
        var halo = glow.AddComponent<SpriteRenderer>();
        halo.sprite = runtime.assets.Get<Sprite>(DeviceArt.KeyGlow);
        halo.sortingOrder = 5;
        var pulse = glow.AddComponent<SizePingPong>();
        pulse.largerScale = 1.12f;
        pulse.speed = 1.1f;
        pulse.randomizeStartOffset = true;
        return go;
    }

    /// <summary>
    /// A door slab: the picture and the "isOpen" animation on the slab, the solid part on its
    /// first child (the part the opened door moves to the see-through layer).
    /// </summary>
    private static GameObject BuildDoor(Runtime runtime, Transform? parent, int length)
    {
        var go = runtime.CreateObject(DoorTemplate(length), parent);
        go.tag = DoorTag;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sprite = runtime.assets.Get<Sprite>(DeviceArt.DoorSprite(length));
        sprite.sortingOrder = 1;

        var animator = go.AddComponent<OpenCloseAnimator>();
        animator.startOpen = true;
        animator.openStateName = DoorStateShut;
        animator.closedStateName = DoorStateOpened;
        var shut = animator.AddState(DoorStateShut);
        shut.alpha = 1f;
        shut.scale = Vector2.One;
        var opened = animator.AddState(DoorStateOpened);
        opened.alpha = OpenedDoorAlpha;
        opened.scale = new Vector2(1f, 0.45f);
        animator.AddTransition(DoorStateShut, DoorStateOpened, LockedDoorHandler.IsOpenFlag, false, DoorOpenSeconds, Ease.OutBack);
        animator.AddTransition(DoorStateOpened, DoorStateShut, LockedDoorHandler.IsOpenFlag, true, DoorOpenSeconds, Ease.OutCubic);

        var solid = runtime.CreateObject("Solid", go.transform);
        var box = solid.AddComponent<BoxCollider2D>();
        box.size = new Vector2(length, 1f);
        return go;
    }

    private static GameObject BuildCurve(Runtime runtime, Transform? parent, bool deadly)
    {
        var go = runtime.CreateObject(deadly ? DeadlyCurve : SolidCurve, parent);
        go.tag = deadly ? EnemyScript.EnemyTag : "Platform";
        var line = go.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = deadly ? 0.45f : 0.6f;
        line.startColor = line.endColor = deadly ? Color.FromHex("#FF4D5E") : Color.FromHex("#F2E9DC");
        line.sortingOrder = deadly ? 5 : 0;
        go.AddComponent<EdgeCollider2D>();
        var curve = go.AddComponent<BezierCurveCollider2D>();
        curve.lineWidth = line.startWidth;
        curve.controlPoints.AddRange(DefaultCurveControlPoints);
        curve.handlerPoints.AddRange(DefaultCurveHandlerPoints);
        curve.initialized = true;
        if (deadly)
        {
            var enemy = go.AddComponent<EnemyScript>();
            enemy.needsPolygonCollider = false;
            go.AddComponent<ApplyEnemyColor>();
            go.AddComponent<CurveSpikes>();
        }
        return go;
    }
}
