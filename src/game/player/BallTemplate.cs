/*
 * Assembles the player's ball and the burst shown at its death out of engine components. Register
 * puts the art and both templates into the runtime's assets, and each template holds a function
 * that builds a fresh object when it is instantiated. Build makes a root that carries physics,
 * sound, trail and movement, with the body picture and the face as separate children, and finally
 * hands the face parts to the script that animates them. Sprites are fetched while building, so
 * the art has to be registered before a template is used.
 */
using System.Numerics;
using Riftball.Audio;
using Riftball.Engine;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;

namespace Riftball.Player;

/// <summary>
/// The ball's object template ("Player") and its death burst ("PlayerDeathParticles"), built in
/// code with the generated art and sounds. Scenes set <see cref="PlayerMovement.myMoveType"/>
/// on the instance (or register their own template built with <see cref="Build"/>).
/// </summary>
public static class BallTemplate
{
    public const string TemplateName = "Player";
    public const string PlayerTag = "Player";

    /// <summary>Registers the ball's art, the steering buttons' art, and both templates (the sounds are the game's own, by name) (once per runtime).</summary>
    public static void Register(Runtime runtime)
    {
        BallArt.Register(runtime);
        ControlArt.Register(runtime);
        var assets = runtime.assets;
        // A "Player" template that is already registered wins, so a scene with its own ball must
        // add it before this call or use another name.
        if (!assets.Has<ObjectTemplate>(TemplateName))
            assets.Add<ObjectTemplate>(TemplateName, Template(PlayerMovement.MoveType.normal));
        if (!assets.Has<ObjectTemplate>(PlayerMovement.DeathParticlesTemplate))
            assets.Add<ObjectTemplate>(PlayerMovement.DeathParticlesTemplate, new CodeTemplate(PlayerMovement.DeathParticlesTemplate, BuildDeathParticles));
    }

    /// <summary>A ball template of one move type (challenge scenes register theirs under their own names).</summary>
    public static ObjectTemplate Template(PlayerMovement.MoveType moveType, string name = TemplateName) =>
        new CodeTemplate(name, (runtime, parent) => Build(runtime, parent, moveType));

    public static GameObject Build(Runtime runtime, Transform? parent, PlayerMovement.MoveType moveType)
    {
        var assets = runtime.assets;
        // The object is called "Player" even when it comes from a template registered under
        // another name.
        var ball = runtime.CreateObject(TemplateName, parent);
        ball.tag = PlayerTag;
        // The ball and its child objects share one layer, which PlattformLayerMask leaves out, so
        // the ball's own parts do not count as ground. A new child needs the layer too.
        ball.layer = BallSetup.BallLayer;
        // The root's scale applies to the children as well, so offsets below are in the ball's own
        // units: an eye at 0.24 ends up 0.36 world units from the middle.
        ball.transform.localScale = new Vector2(BallSetup.Scale);

        var body = ball.AddComponent<Rigidbody2D>();
        body.mass = BallSetup.Mass;
        body.gravityScale = BallSetup.GravityScale;
        // Physics never turns the root, so rolling can only be shown by turning the picture child,
        // and the face does not tip over with it.
        body.freezeRotation = true;
        body.continuousCollision = true;

        var collider = ball.AddComponent<CircleCollider2D>();
        collider.radius = BallSetup.ColliderRadius;
        collider.sharedMaterial = new PhysicsMaterial2D("Ball", BallSetup.Friction, BallSetup.Bounciness);

        var audio = ball.AddComponent<AudioSource>();
        audio.playOnAwake = false;

        var trail = ball.AddComponent<TrailRenderer>();
        // At scale 1.5 the trail lasts 0.15 s; the floor of 0.1 s takes effect only for scales
        // below 1. The width on the next line comes to 0.825.
        trail.time = MathF.Max(BallSetup.Scale / 10f, 0.1f);
        trail.startWidth = BallSetup.Scale * BallSetup.TrailWidthPerScale;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 1f, 1f, 0.4f);
        trail.endColor = BallArt.Accent.WithAlpha(0f);
        // Drawing order from back to front: trail 9, body 10, eyes and mouth 11, death burst 12.
        trail.sortingOrder = 9;

        var picture = runtime.CreateObject("BallSprite", ball.transform);
        picture.layer = BallSetup.BallLayer;
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.sprite = assets.Get<Sprite>(BallArt.BallSprite);
        sprite.sortingOrder = 10;
        // The dresser is optional; without one the standard picture stays. It runs after the
        // sprite and order are set, so it receives a finished picture and its changes are not
        // overwritten here.
        runtime.assets.TryGet<IBallPictureDresser>(IBallPictureDresser.AssetName)?.Dress(picture);

        // The face sits beside the rolling picture, not on it, and stays upright.
        var face = runtime.CreateObject("Face", ball.transform);
        face.layer = BallSetup.BallLayer;
        face.AddComponent<UprightFace>();
        // Both eyes hang under one parent so that the face script can move or scale them as a
        // pair.
        var eyes = runtime.CreateObject("Eyes", face.transform);
        eyes.layer = BallSetup.BallLayer;
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var eye = runtime.CreateObject(side < 0 ? "EyeLeft" : "EyeRight", eyes.transform);
            eye.layer = BallSetup.BallLayer;
            eye.transform.localPosition = new Vector2(side * 0.24f, 0.14f);
            var r = eye.AddComponent<SpriteRenderer>();
            r.sprite = assets.Get<Sprite>(BallArt.EyeSprite);
            r.sortingOrder = 11;
        }
        var mouth = runtime.CreateObject("Mouth", face.transform);
        mouth.layer = BallSetup.BallLayer;
        // The mouth sprite's pivot is its top edge, so this is where the upper lip stays. At 40
        // pixels and 200 pixels per unit it reaches down to -0.32, and stretching it opens the
        // mouth downwards only.
        mouth.transform.localPosition = new Vector2(0f, -0.12f);
        mouth.AddComponent<PlayerMouth>();
        var mouthRenderer = mouth.AddComponent<SpriteRenderer>();
        mouthRenderer.sprite = assets.Get<Sprite>(BallArt.MouthSprite);
        mouthRenderer.sortingOrder = 11;

        var movement = ball.AddComponent<PlayerMovement>();
        movement.myMoveType = moveType;
        movement.plattformLayer = BallSetup.PlattformLayerMask;
        // Sounds are looked up with TryGet, unlike the sprites above, so a ball can still be built
        // when a clip is not registered.
        movement.jumpSound = assets.TryGet<AudioClip>(SoundNames.Jump);
        movement.knockSound = assets.TryGet<AudioClip>(SoundNames.Knock);

        var faceMotion = ball.AddComponent<PlayerMouthAndEyes>();
        // The script gets the eyes' parent and the mouth itself, not the Face object, so its
        // motion stays separate from what UprightFace does to the whole face.
        faceMotion.eyesParent = eyes;
        faceMotion.mouthParent = mouth;
        return ball;
    }

    /// <summary>
    /// Builds a one-shot effect that cleans up after itself: it starts on creation, does not loop
    /// and is destroyed when it stops, so the code that spawns it need not keep a reference.
    /// </summary>
    private static GameObject BuildDeathParticles(Runtime runtime, Transform? parent)
    {
        var go = runtime.CreateObject(PlayerMovement.DeathParticlesTemplate, parent);
        var burst = go.AddComponent<ParticleSystem>();
        burst.loop = false;
        burst.playOnAwake = true;
        burst.duration = 0.9f;
        // No steady emission: the particles come only from the two bursts, 26 to 32 at once and 10
        // to 14 more after 0.06 s, so 36 to 46 in all.
        burst.rateOverTime = 0f;
        burst.bursts.Add(new ParticleBurst(0f, 26, 32));
        burst.bursts.Add(new ParticleBurst(0.06f, 10, 14));
        burst.startLifetimeMin = 0.45f; burst.startLifetimeMax = 0.9f;
        burst.startSpeedMin = 5f; burst.startSpeedMax = 15f;
        burst.startSizeMin = 0.3f; burst.startSizeMax = 0.75f;
        burst.endSizeFactor = 0.15f;
        burst.drag = 3f;
        burst.gravityModifier = 0.6f;
        burst.shape = ParticleShape.Circle;
        burst.shapeRadius = 0.8f;
        // Each particle draws its colour from a random place in the gradient. The stretch up to
        // 0.6 is nearly white, so only the remaining 40 percent shades towards the accent colour.
        burst.startColorMode = ParticleStartColorMode.RandomInGradient;
        var colors = new Gradient();
        colors.colorKeys.Add((0f, Color.white));
        colors.colorKeys.Add((0.6f, Color.FromHex("#F4F1FA")));
        colors.colorKeys.Add((1f, BallArt.Accent));
        burst.startColorGradient = colors;
        // Over a particle's life only the alpha drops to zero; the white keys leave its drawn
        // start colour as it is.
        var fade = new Gradient();
        fade.colorKeys.Add((0f, Color.white));
        fade.colorKeys.Add((1f, new Color(1, 1, 1, 0)));
        burst.colorOverLifetime = fade;
        burst.sprite = runtime.assets.Get<Sprite>(BallArt.SparkSprite);
        burst.sortingOrder = 12;
        burst.stopAction = ParticleStopAction.Destroy;

        // The death sound sits on the burst and not on the ball, so it does not depend on the
        // ball's object staying alive, but it does end with the burst's own.
        var audio = go.AddComponent<AudioSource>();
        audio.clip = runtime.assets.TryGet<AudioClip>(SoundNames.Death);
        audio.playOnAwake = true;
        return go;
    }
}
