/*
 * Builds a self-contained demo scene and supplies the small components that bring it to life.
 * Register hands Build to the runtime's scene list under Name; Build then creates the camera,
 * level, ball and interface through the helpers below it. From there the components work by
 * themselves: DemoBall steers and counts bounces, DemoSwing moves a platform and DemoColourZone
 * recolours itself on trigger events. DemoBounceCounter and the panel button find the ball by
 * searching the runtime, so they hold no reference to it. Generated sprites are kept in the asset
 * registry by name and reused when the scene is built again.
 */
using System.Numerics;
using Raylib_cs;
using Riftball.Audio;
using Riftball.Engine;
using Riftball.Engine.Animation;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.Engine.UI;
using Color = Riftball.Engine.Color;
using Image = Riftball.Engine.UI.Image;
using Rect = Riftball.Engine.Rendering.Rect;

namespace Riftball;

/// <summary>
/// A small scene that shows every engine facility at work: a ball bouncing on platforms and
/// steered with the keys, a moving platform, a trigger that changes colour, a button that opens a
/// panel, a label, a particle burst and a sound on every bounce.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(Runtime runtime) => runtime.scenes.Register(Name, Build);

    private static readonly Color Sky = Color.FromHex("#1E2A4A");
    private static readonly Color SlabColor = Color.FromHex("#59D6C9");
    private static readonly Color Ball = Color.FromHex("#FFC83D");
    private static readonly Color Zone = Color.FromHex("#FF5E7A");

    private static void Build(Runtime rt)
    {
        var cameraObject = rt.CreateObject("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 16f;
        camera.backgroundColor = Sky;

        // Art adds the ball and zone sprites together, so finding one means both are there. It
        // must run before the Get calls below.
        if (!rt.assets.Has<Sprite>("DemoBall")) Art(rt);
        Platform(rt, new Vector2(0, -12), new Vector2(14, 1));
        Platform(rt, new Vector2(-5, -3), new Vector2(5, 1));
        Platform(rt, new Vector2(5, 4), new Vector2(5, 1));
        Wall(rt, new Vector2(-9.5f, 0), new Vector2(1, 40));
        Wall(rt, new Vector2(9.5f, 0), new Vector2(1, 40));
        var mover = Platform(rt, new Vector2(0, -7.5f), new Vector2(4, 0.8f));
        mover.AddComponent<DemoSwing>();

        var zone = rt.CreateObject("Colour Zone");
        zone.transform.position = new Vector2(5, 8);
        var zoneRenderer = zone.AddComponent<SpriteRenderer>();
        zoneRenderer.sprite = rt.assets.Get<Sprite>("DemoZone");
        zoneRenderer.color = Zone.WithAlpha(0.35f);
        zoneRenderer.sortingOrder = -1;
        var zoneCollider = zone.AddComponent<BoxCollider2D>();
        // Matches the picture: the zone sprite is 128 by 96 pixels at 32 pixels per unit, which is
        // 4 by 3 units.
        zoneCollider.size = new Vector2(4, 3);
        zoneCollider.isTrigger = true;
        zone.AddComponent<DemoColourZone>();

        var ball = rt.CreateObject("Ball");
        ball.tag = "Player";
        ball.transform.position = new Vector2(-4, 2);
        var ballRenderer = ball.AddComponent<SpriteRenderer>();
        ballRenderer.sprite = rt.assets.Get<Sprite>("DemoBall");
        ballRenderer.color = Ball;
        ballRenderer.sortingOrder = 5;
        var body = ball.AddComponent<Rigidbody2D>();
        body.continuousCollision = true;
        body.freezeRotation = true;
        var circle = ball.AddComponent<CircleCollider2D>();
        // The ball sprite is 128 pixels at 128 / 1.2 pixels per unit, so 1.2 units wide, twice
        // this radius. The painted circle has a radius of 60 pixels, about 0.56 units, just inside
        // the collider.
        circle.radius = 0.6f;
        circle.sharedMaterial = new PhysicsMaterial2D("Bouncy", 0.1f, 0.92f);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.color = Ball.WithAlpha(0.5f);
        var burst = ball.AddComponent<ParticleSystem>();
        // With no start on awake, no loop and a rate of 0, particles come from the Emit call in
        // DemoBall alone.
        burst.playOnAwake = false;
        burst.loop = false;
        burst.rateOverTime = 0;
        burst.startLifetimeMin = 0.3f; burst.startLifetimeMax = 0.6f;
        burst.startSpeedMin = 2f; burst.startSpeedMax = 5f;
        burst.startSizeMin = 0.15f; burst.startSizeMax = 0.3f;
        burst.startColorGradient = new Gradient(Ball, Color.white);
        burst.startColorMode = ParticleStartColorMode.RandomInGradient;
        var source = ball.AddComponent<AudioSource>();
        // Null when the sound is not registered; DemoBall checks for that and bounces silently.
        source.clip = rt.assets.TryGet<AudioClip>(SoundNames.Jump);
        ball.AddComponent<DemoBall>();

        BuildUi(rt);
    }

    /// <summary>
    /// Gives the collider the same size as the slab, and returns the object so that the caller can
    /// add to it, as Build does with DemoSwing.
    /// </summary>
    private static GameObject Platform(Runtime rt, Vector2 position, Vector2 size)
    {
        var go = rt.CreateObject("Platform");
        go.tag = "Platform";
        go.transform.position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = Slab(rt, size);
        renderer.color = SlabColor;
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>A rounded slab drawn at its own size, so the corners stay round whatever the length.</summary>
    private static Sprite Slab(Runtime rt, Vector2 size)
    {
        // The size is part of the key, so the two 5 by 1 platforms share one sprite and a
        // different size gets its own.
        string name = $"DemoSlab {size.X}x{size.Y}";
        var made = rt.assets.TryGet<Sprite>(name);
        if (made != null) return made;
        const float pixelsPerUnit = 48f;
        // Rounded up to whole pixels: 14 by 1 units gives 672 by 48, and a height of 0.8 gives
        // 38.4, so 39. The corner radius is 0.45 of the height, 21.6 pixels for 48, which makes
        // the ends almost half circles.
        int w = (int)MathF.Ceiling(size.X * pixelsPerUnit), h = (int)MathF.Ceiling(size.Y * pixelsPerUnit);
        var sprite = new Canvas2D(w, h)
            .Fill(Shape2D.RoundedRect(new Rect(0, 0, w, h), h * 0.45f), Paint.Linear(Vector2.Zero, new Vector2(0, h), Color.white, Color.FromHex("#DDE6EE")))
            .ToSprite(name, pixelsPerUnit);
        rt.assets.Add(name, sprite);
        return sprite;
    }

    /// <summary>
    /// Has a collider but no renderer, so the ball is stopped at the sides by something that is not
    /// drawn.
    /// </summary>
    private static void Wall(Runtime rt, Vector2 position, Vector2 size)
    {
        var go = rt.CreateObject("Wall");
        go.transform.position = position;
        go.AddComponent<BoxCollider2D>().size = size;
    }

    private static void BuildUi(Runtime rt)
    {
        var canvasObject = rt.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>();

        var title = Element(rt, canvasObject, "Title", new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1000, 120));
        var label = title.AddComponent<Text>();
        label.text = "Engine demo";
        label.fontSize = 64;
        label.bold = true;
        title.AddComponent<DemoBounceCounter>().label = label;

        var buttonObject = Element(rt, canvasObject, "Open Panel Button", new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(520, 140));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.color = Color.FromHex("#7C5CFF");
        // Half the button's height of 140, which rounds the short sides completely.
        buttonImage.cornerRadius = 70;
        var buttonLabel = Element(rt, buttonObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 140));
        var buttonText = buttonLabel.AddComponent<Text>();
        buttonText.text = "Open panel";
        buttonText.fontSize = 56;
        buttonText.bold = true;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = buttonImage;

        var panel = Element(rt, canvasObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 560));
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = Color.FromHex("#FFFFFFF0");
        panelImage.cornerRadius = 48;
        panel.AddComponent<CanvasGroup>();
        var animator = panel.AddComponent<OpenCloseAnimator>();
        animator.kind = OpenCloseKind.FadeScale;
        var panelText = Element(rt, panel, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 480));
        var text = panelText.AddComponent<Text>();
        text.text = "A panel with an open and close animation.\nClick the button again to close it.";
        text.fontSize = 48;
        text.color = Sky;
        // The handler flips the animator's own flag, so no separate open state can get out of step
        // with the panel. The click is played through the ball's audio source, looked up at each
        // press; without a ball, a source or the clip the panel still toggles, silently.
        button.onClick.AddListener(() =>
        {
            animator.SetBool("isOpen", !animator.GetBool("isOpen"));
            var click = rt.assets.TryGet<AudioClip>(SoundNames.ButtonClick);
            if (click != null) rt.FindFirst<DemoBall>()?.GetComponent<AudioSource>()?.PlayOneShot(click);
        });
    }

    private static GameObject Element(Runtime rt, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = rt.CreateObject(name, parent.transform);
        var rect = go.AddComponent<RectTransform>();
        // Both anchors sit on one point, so the element keeps a fixed size and its position is an
        // offset from that point of the parent.
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Paints in white and light greys, so the colour set on each renderer decides the hue.
    /// </summary>
    private static void Art(Runtime rt)
    {
        var ball = new Canvas2D(128, 128)
            .Fill(Shape2D.Circle(new Vector2(64, 64), 60), Paint.Radial(new Vector2(48, 44), 90, Color.white, Color.FromHex("#D8D8D8")))
            .ToSprite("DemoBall", 128f / 1.2f);
        rt.assets.Add("DemoBall", ball);
        var zone = new Canvas2D(128, 96)
            .Fill(Shape2D.RoundedRect(new Rect(0, 0, 128, 96), 20), Color.white)
            .ToSprite("DemoZone", 32f);
        rt.assets.Add("DemoZone", zone);
    }
}

/// <summary>Steers the demo ball with the horizontal axis and kicks up a burst and a sound on each bounce.</summary>
public sealed class DemoBall : Component
{
    /// <summary>
    /// Speed gained per second at full axis: from rest, 18 reaches the limit of 9 in half a second.
    /// </summary>
    public float steering = 18f;
    public float maxSideSpeed = 9f;
    public int bounces;
    /// <summary>
    /// Null until Start has run, and afterwards too if the object has no body, so the callbacks
    /// test it.
    /// </summary>
    private Rigidbody2D? _body;

    public override void Start() => _body = GetComponent<Rigidbody2D>();

    public override void FixedUpdate()
    {
        if (_body == null) return;
        float axis = runtime.input.GetAxis("Horizontal");
        var v = _body.velocity;
        // The clamp also cuts sideways speed that came from a collision, not just from steering.
        v.X = Math.Clamp(v.X + axis * steering * time.deltaTime, -maxSideSpeed, maxSideSpeed);
        _body.velocity = v;
        // Comes after the velocity is written back, since assigning v later would overwrite the
        // kick. The test looks at vertical speed and not at contact, so it also holds near the top
        // of an arc.
        if (runtime.input.GetKey(KeyboardKey.Space) && MathF.Abs(v.Y) < 0.5f) _body.AddForce(new Vector2(0, 8), ForceMode2D.Impulse);
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        bounces++;
        // Raises the upward speed to at least 14 whatever was hit, walls included, so bounces do
        // not die away through the 0.92 bounciness. A ball already rising at 16 keeps its 16.
        if (_body != null && _body.velocity.Y < 14f) _body.velocity = new Vector2(_body.velocity.X, 14f);
        GetComponent<ParticleSystem>()?.Emit(14);
        var source = GetComponent<AudioSource>();
        // A missing source also makes this comparison false, so one test covers both cases.
        if (source?.clip != null) source.PlayOneShot(source.clip, 0.6f);
    }
}

/// <summary>Moves a platform from side to side on a sine.</summary>
public sealed class DemoSwing : Component
{
    public float amplitude = 4.5f;
    public float period = 4f;
    private Vector2 _origin;

    /// <summary>
    /// The place given by the scene builder becomes the middle of the swing, so position the object
    /// before Start; later moves are overwritten at the next fixed step.
    /// </summary>
    public override void Start() => _origin = transform.position;

    /// <summary>
    /// Worked out from the absolute time instead of added up, so errors do not build up. With a
    /// period of 4 the offset is 4.5 at 1 s, 0 at 2 s and -4.5 at 3 s. The period must not be 0, as
    /// it is the divisor.
    /// </summary>
    public override void FixedUpdate() =>
        transform.position = _origin + new Vector2(amplitude * MathF.Sin((float)time.fixedTime * MathF.Tau / period), 0);
}

/// <summary>Lights up while the ball is inside.</summary>
public sealed class DemoColourZone : Component
{
    /// <summary>
    /// The last two digits are the alpha: 0x59 is 89 of 255, about 0.35, the same as the builder
    /// sets, so the zone returns to its starting look.
    /// </summary>
    public Color idle = Color.FromHex("#FF5E7A59");
    public Color lit = Color.FromHex("#FFE14DD0");
    /// <summary>
    /// A count and not a flag, so with two colliders inside the zone stays lit when one leaves. It
    /// is kept from going below 0.
    /// </summary>
    private int _inside;

    public override void OnTriggerEnter2D(Collider2D other) { _inside++; Paint(); }
    public override void OnTriggerExit2D(Collider2D other) { _inside = Math.Max(0, _inside - 1); Paint(); }

    private void Paint()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.color = _inside > 0 ? lit : idle;
    }
}

/// <summary>Shows the bounce count under the title.</summary>
public sealed class DemoBounceCounter : Component
{
    public Text? label;
    /// <summary>
    /// Starts at a value no count can have, so the first update with a ball writes "bounces: 0"
    /// over the plain title.
    /// </summary>
    private int _shown = -1;

    public override void Update()
    {
        var ball = runtime.FindFirst<DemoBall>();
        // Leaves early while the count is unchanged, which avoids building a new string each
        // frame.
        if (label == null || ball == null || ball.bounces == _shown) return;
        _shown = ball.bounces;
        label.text = $"Engine demo · bounces: {_shown}";
    }
}
