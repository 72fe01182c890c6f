using System.Collections;
using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Audio;
using Riftball.Engine.Physics;
using Riftball.Engine.Rendering;
using Riftball.Presentation.Options;

namespace Riftball.Player;

/// <summary>
/// Makes the ball move: steering by move type, the automatic bounce on landing, bonuses and
/// ability upgrades, the exit from an entry portal, the stop at a goal and the death burst.
/// Sits on the ball's root object (tag "Player") beside its body, collider, audio source and trail.
/// </summary>
public sealed class PlayerMovement : Component
{
    public enum MoveType { normal = 0, ski = 1, slide = 2, sticky = 3, fly = 4 }

    /// <summary>The input actions of the steering keys, as the player bound them in the options.</summary>
    public const string SteerLeftAction = nameof(GameControl.SteerLeft);
    public const string SteerRightAction = nameof(GameControl.SteerRight);

    public const string DeathParticlesTemplate = "PlayerDeathParticles";

    public MoveType myMoveType = MoveType.normal;
    public Rigidbody2D? myRigidbody;
    public float jumpPower = 10f;
    public float fallMultiplier = 2.5f;
    public float accelerationSpeed = 0.8f;
    public float minMoveSpeed = 10f;
    public float maxMovespeed = 40f;
    public float playerSize = 2.4f;
    /// <summary>Layers that count as ground and walls for the ball's rays (a mask; the ball's own layer must not be in it).</summary>
    public LayerMask plattformLayer;
    public bool moveLeft;
    public bool moveRight;
    public bool canBeControlled = true;
    public AudioClip? jumpSound;
    public AudioClip? knockSound;
    public AudioSource? myAudio;
    public float rememberSpeed = 10f;
    /// <summary>The scale to put back after a portal passage; z follows x, the ball being round.</summary>
    public Vector3 rememberPlayerSize;
    public GameObject? mySpriteObject;
    public bool canJump = true;

    private TrailRenderer? _trail;

    public override void Start()
    {
        GameOptions.For(runtime); // binds the steering keys on first use
        mySpriteObject = GetComponentInChildren<SpriteRenderer>()?.gameObject;
        myRigidbody = GetComponent<Rigidbody2D>();
        myAudio = GetComponent<AudioSource>();
        _trail = GetComponent<TrailRenderer>();

        // A scene entered without the shop's state (tools, tests) simply plays without upgrades.
        var abilities = runtime.FindFirst<IBallAbilities>();
        if (abilities != null) UpgradeAccordingToUnlockedAbilities(abilities.bonusSpeed, abilities.bonusSizeReduction);
        rememberSpeed = maxMovespeed;
        playerSize = transform.localScale.X;
        rememberPlayerSize = new Vector3(playerSize, playerSize, playerSize);
    }

    /// <summary>Applies the bought upgrades: a higher top speed and a smaller ball.</summary>
    public void UpgradeAccordingToUnlockedAbilities(float bonusSpeed, float bonusSizeReduction)
    {
        maxMovespeed += bonusSpeed;
        var s = transform.localScale * (1f - bonusSizeReduction);
        SetPermanentScale(s);
    }

    public override void FixedUpdate()
    {
        if (moveLeft) MoveLeft();
        if (moveRight) MoveRight();

        var input = runtime.input;
        if (input.GetAction(SteerLeftAction)) MoveLeft();
        else if (input.GetAction(SteerRightAction)) MoveRight();
        else if (!moveRight && !moveLeft && canBeControlled) StopMovement();

        if (myRigidbody == null) return;
        var v = myRigidbody.velocity;
        if (v.Y < 0)
        {
            // Falling faster than rising gives the bounce its snap.
            v.Y += runtime.physics.gravity.Y * (fallMultiplier - 1f) * time.deltaTime;
            myRigidbody.velocity = v;
        }

        CheckCollisionAndSlowDownPlayer();
        log.Debug($"ball velocity {myRigidbody.velocity}");
    }

    /// <summary>Stops the sideways motion just before a wall, so the ball does not grind along it.</summary>
    private void CheckCollisionAndSlowDownPlayer()
    {
        var body = myRigidbody!;
        var v = body.velocity;
        var direction = v.X < 0 ? new Vector2(-1, 0) : new Vector2(1, 0);
        var hit = runtime.physics.Raycast(transform.position, direction, transform.localScale.X + 0.1f, plattformLayer);
        if (hit.collider != null && hit.collider.gameObject.CompareTag("Platform"))
            body.velocity = new Vector2(0, v.Y);
    }

    // --- steering ----------------------------------------------------------------------------

    public void MoveLeft() => Steer(-1);

    public void MoveRight() => Steer(+1);

    private void Steer(int side)
    {
        if (!canBeControlled || myRigidbody == null) return;
        var body = myRigidbody;
        var v = body.velocity;
        switch (myMoveType)
        {
            case MoveType.normal:
                body.velocity = new Vector2(side * maxMovespeed, v.Y);
                // The picture rolls with the motion; the body itself never turns.
                if (mySpriteObject != null) mySpriteObject.transform.localRotation += -side * maxMovespeed / 1.5f;
                break;
            case MoveType.ski:
                if (side < 0 ? v.X > -maxMovespeed : v.X < maxMovespeed)
                    body.velocity = new Vector2(v.X + side * accelerationSpeed * time.deltaTime * 60f, v.Y);
                break;
            case MoveType.slide:
                if (side < 0 ? v.X > 0 : v.X < 0) body.velocity = Vector2.Zero;
                body.AddForce(new Vector2(side * maxMovespeed, 0), ForceMode2D.Impulse);
                break;
            case MoveType.sticky:
                break;
            case MoveType.fly:
                transform.localRotation += -side * maxMovespeed * time.deltaTime;
                break;
        }
    }

    public void SetMoveLeft(bool value)
    {
        moveLeft = value;
        if (myMoveType == MoveType.ski) moveRight = !value;
    }

    public void SetMoveRight(bool value)
    {
        moveRight = value;
        if (myMoveType == MoveType.ski) moveLeft = !value;
    }

    /// <summary>Analogue steering from -1 (full left) to 1 (full right); 0 counts as a slow rightward push.</summary>
    public void MoveLeftRight(float xVector)
    {
        if (!canBeControlled || myRigidbody == null) return;
        log.Debug($"joystick x {xVector}");
        myRigidbody.velocity = new Vector2(AnalogueSpeed(xVector, minMoveSpeed, maxMovespeed), myRigidbody.velocity.Y);
    }

    internal static float AnalogueSpeed(float xVector, float minMoveSpeed, float maxMovespeed) =>
        xVector < 0
            ? Lerp(-minMoveSpeed, -maxMovespeed, MathF.Abs(xVector))
            : Lerp(minMoveSpeed, maxMovespeed, MathF.Abs(xVector));

    public void StopMovement()
    {
        if (!canBeControlled || myRigidbody == null || myMoveType != MoveType.normal) return;
        myRigidbody.velocity = new Vector2(0, myRigidbody.velocity.Y);
    }

    // --- bouncing ----------------------------------------------------------------------------

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.contactCount == 0) return;
        var contact = collision.GetContact(0).point;
        var centre = transform.position;
        if (contact.Y < centre.Y)
        {
            // The diagonal rays catch a landing on a platform's edge that the straight one misses.
            float length = transform.localScale.Y + 0.2f;
            var physics = runtime.physics;
            if (physics.Raycast(centre, new Vector2(0, -1), length, plattformLayer).collider != null
                || physics.Raycast(centre, Vector2.Normalize(new Vector2(1, -1)), length, plattformLayer).collider != null
                || physics.Raycast(centre, Vector2.Normalize(new Vector2(-1, -1)), length, plattformLayer).collider != null)
                Jump();
        }
        else
        {
            myAudio?.PlayOneShot(knockSound);
        }
    }

    public override void OnPointerDown() => Jump();

    public void Jump()
    {
        if (!canJump || myRigidbody == null) return;
        myRigidbody.velocity = new Vector2(myRigidbody.velocity.X, 0);
        myRigidbody.AddForce(new Vector2(0, jumpPower), ForceMode2D.Impulse);
        myAudio?.PlayOneShot(jumpSound);
    }

    // --- bonuses -----------------------------------------------------------------------------

    /// <summary>Shrink factor of the shrink bonus: big balls lose more.</summary>
    internal static float ShrinkFactor(float scaleX) => scaleX > 1.8f ? 0.85f : 0.95f;

    /// <summary>Top-speed step of the speed bonus: the faster the ball already is, the less it gains.</summary>
    internal static float SpeedIncrement(float maxMovespeed) => maxMovespeed < 16f ? 1f : maxMovespeed < 23f ? 0.7f : 0.5f;

    /// <summary>The scale after a shrink bonus: never below 0.5 on any axis.</summary>
    internal static Vector2 ShrunkScale(Vector2 scale)
    {
        float f = ShrinkFactor(scale.X);
        return Vector2.Max(scale * f, new Vector2(0.5f));
    }

    public void ScaleDown()
    {
        SetPermanentScale(ShrunkScale(transform.localScale));
        StartSequence(TemporaryScaleDownBoost());
    }

    private IEnumerator TemporaryScaleDownBoost()
    {
        var target = transform.localScale;
        var small = new Vector2(0.8f * playerSize);
        float t = 0;
        while (t < 1)
        {
            yield return new WaitForSeconds(time.frameDeltaTime);
            t += 0.5f * time.frameDeltaTime;
            transform.localScale = Vector2.Lerp(small, target, MathF.Min(t, 1f));
        }
    }

    public void AddSpeed()
    {
        maxMovespeed = MathF.Min(40f, maxMovespeed + SpeedIncrement(maxMovespeed));
        rememberSpeed = maxMovespeed;
        StartSequence(TemporarySpeedBoost());
    }

    private IEnumerator TemporarySpeedBoost()
    {
        float baseSpeed = maxMovespeed;
        maxMovespeed = baseSpeed * 1.4f;
        float high = maxMovespeed;
        float t = 0;
        while (t < 1)
        {
            yield return new WaitForSeconds(time.frameDeltaTime);
            t += time.frameDeltaTime / 1.5f;
            maxMovespeed = Lerp(high, baseSpeed, t);
        }
    }

    public void RefreshSizeAndSpeed()
    {
        transform.localScale = new Vector2(rememberPlayerSize.X, rememberPlayerSize.Y);
        maxMovespeed = rememberSpeed;
    }

    private void SetPermanentScale(Vector2 s)
    {
        playerSize = s.X;
        rememberPlayerSize = new Vector3(s.X, s.Y, s.X);
        transform.localScale = s;
        if (_trail != null)
        {
            // The trail's head width stands for the width multiplier: it follows the ball's scale.
            _trail.startWidth = s.X * BallSetup.TrailWidthPerScale;
            _trail.time = MathF.Max(s.X / 10f, 0.1f);
        }
    }

    // --- trail -------------------------------------------------------------------------------

    public void FadeInTrailRenderer() => StartSequence(FadeInTrail());

    private IEnumerator FadeInTrail()
    {
        if (_trail == null) yield break;
        float full = MathF.Max(transform.localScale.X / 10f, 0.1f);
        _trail.time = 0;
        float t = 0;
        while (true)
        {
            t += 2f * time.frameDeltaTime;
            _trail.time = Lerp(0, full, t);
            yield return WaitForEndOfFrame.instance;
            if (t >= 1) yield break;
        }
    }

    // --- portals, goal, death ----------------------------------------------------------------

    /// <summary>
    /// Lets the ball out of an entry portal. The portal's world rotation already accounts for a
    /// mirrored dimension (a mirrored parent turns the sense of its children's rotation), so the
    /// throw is built from that angle and reversed when mirrored, which sends the ball into the
    /// room whichever way the tile is shown.
    /// </summary>
    public void SpawnFromNewPortal(Transform portal, bool mirroredDimension)
    {
        float z = portal.rotation;
        transform.rotation = z + (mirroredDimension ? 90f : -90f);
        if (myRigidbody != null)
        {
            if (myMoveType == MoveType.normal)
            {
                myRigidbody.velocity = Vector2.Zero;
                myRigidbody.AddForce(PortalImpulse(z, mirroredDimension), ForceMode2D.Impulse);
            }
            else if (myMoveType == MoveType.ski)
            {
                myRigidbody.velocity = Vector2.Zero;
            }
        }
        StartSequence(StopControlForAWhile());
    }

    public void SpawnFromNewPortal(GameObject portal, bool mirroredDimension) => SpawnFromNewPortal(portal.transform, mirroredDimension);

    /// <summary>The exit throw of a normal ball: 30 along the portal's x axis, up to 1.7 times that for an upright portal.</summary>
    internal static Vector2 PortalImpulse(float portalRotationDegrees, bool mirroredDimension)
    {
        float radians = portalRotationDegrees * (MathF.PI / 180f);
        float k = 1f + 0.7f * MathF.Abs(MathF.Sin(radians));
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        if (mirroredDimension) d = -d;
        return d * 30f * k;
    }

    private IEnumerator StopControlForAWhile()
    {
        canBeControlled = false;
        yield return new WaitForSeconds(0.12f);
        canBeControlled = true;
    }

    public void StopControl()
    {
        canBeControlled = false;
        if (myRigidbody == null) return;
        myRigidbody.velocity = Vector2.Zero;
        myRigidbody.simulated = false;
    }

    public void KillPlayer()
    {
        var template = runtime.assets.TryGet<ObjectTemplate>(DeathParticlesTemplate);
        if (template != null) runtime.Instantiate(template, transform.position, 0f);
        else log.Warn($"no template named \"{DeathParticlesTemplate}\"; the ball vanishes without a burst");
        gameObject.SetActive(false);
    }

    internal static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
