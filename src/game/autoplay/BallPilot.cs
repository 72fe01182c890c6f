using System.Numerics;
using Riftball.Engine;
using Riftball.Engine.Physics;
using Riftball.LevelObjects;
using Riftball.Player;

namespace Riftball.Autoplay;

/// <summary>
/// The autoplayer's hands: every physics step it looks at the ball, the exit portal, the
/// platforms and the enemies, and sets the ball's steering flags the way a player holding the
/// on-screen buttons would. It plans over platform tops (which one can a bounce reach from
/// which), climbs beside a platform and steps onto it from above, and dodges enemies by
/// checking where each steering choice would carry the ball in the next moments.
/// </summary>
public sealed class BallPilot
{
    /// <summary>A platform top the ball can bounce on.</summary>
    internal readonly struct Ledge
    {
        public readonly float left, right, top, bottom;
        /// <summary>The ends of the whole piece a ledge belongs to (a curve is several ledges): the way round goes past these.</summary>
        public readonly float pieceLeft, pieceRight;
        public Ledge(float left, float right, float top, float bottom) : this(left, right, top, bottom, left, right) { }
        public Ledge(float left, float right, float top, float bottom, float pieceLeft, float pieceRight)
        {
            this.left = left; this.right = right; this.top = top; this.bottom = bottom;
            this.pieceLeft = pieceLeft; this.pieceRight = pieceRight;
        }
        public float width => right - left;
    }

    /// <summary>An area to keep out of.</summary>
    internal readonly struct Danger
    {
        public readonly Vector2 min, max;
        public Danger(Vector2 min, Vector2 max) { this.min = min; this.max = max; }
    }

    /// <summary>The narrowest top worth bouncing on: a pillar a unit wide still carries the ball (the landing rays find it).</summary>
    private const float MinLedgeWidth = 0.6f;

    /// <summary>What the ball bounces on and cannot pass: platforms and the tile's borders.</summary>
    private static readonly string[] SolidTags = { "Platform", "PlatformBorder" };

    private readonly List<GameObject> _scratch = new();
    internal readonly List<Ledge> ledges = new();
    private readonly List<Collider2D> _ledgeColliders = new();
    // The ledge of the last take-off: in the air the plan goes on from there, not from whatever lies below.
    private Collider2D? _launch;
    private int _launchIndex = -1;
    private float _previousVy;
    internal readonly List<Danger> dangers = new();
    private readonly float[] _cost = new float[128];
    private readonly int[] _previous = new int[128];
    private readonly bool[] _done = new bool[128];
    private GameObject? _exitPortal;
    private readonly DeviceRoute _route = new();

    /// <summary>The last steering choice: -1 left, 0 none, 1 right (turn direction in fly).</summary>
    public int lastCommand { get; private set; }
    /// <summary>Where the pilot was heading last step (for tests and the debug view).</summary>
    public Vector2 lastAim { get; private set; }

    /// <summary>Looks, decides and sets the ball's flags for this physics step.</summary>
    public void Steer(PlayerMovement ball)
    {
        var runtime = ball.runtime;
        var body = ball.myRigidbody;
        if (body == null) return;
        if (ExitPortalFinder.IsMissing(_exitPortal) || !_exitPortal!.activeInHierarchy)
            _exitPortal = ExitPortalFinder.Find(runtime, _scratch, null);
        if (ExitPortalFinder.IsMissing(_exitPortal)) { Apply(ball, 0); return; }

        Gather(runtime, ball);
        var pos = ball.transform.position;
        var velocity = body.velocity;
        // Keys and teleporters on the way come first.
        var portal = _route.Target(runtime, ball.transform.position, _exitPortal!.transform.position);
        int command = ball.myMoveType switch
        {
            PlayerMovement.MoveType.fly => SteerFlying(ball, pos, velocity, portal),
            PlayerMovement.MoveType.sticky => 0,
            _ => SteerOnGround(ball, pos, velocity, portal),
        };
        Apply(ball, command);
    }

    private static void Apply(PlayerMovement ball, int command)
    {
        if (ball.myMoveType == PlayerMovement.MoveType.ski)
        {
            // A ski ball always heads one way: pick the side, the other flag follows.
            if (command < 0) ball.SetMoveLeft(true);
            else if (command > 0) ball.SetMoveRight(true);
            return;
        }
        ball.moveLeft = command < 0;
        ball.moveRight = command > 0;
    }

    private void Gather(Runtime runtime, PlayerMovement ball)
    {
        ledges.Clear();
        _ledgeColliders.Clear();
        dangers.Clear();
        _scratch.Clear();
        foreach (var tag in SolidTags) runtime.FindAllWithTag(tag, _scratch);
        foreach (var go in _scratch)
        {
            var collider = go.GetComponent<Collider2D>();
            if (collider == null || collider.isTrigger || !collider.isActiveAndEnabled) continue;
            if (collider is EdgeCollider2D { pointCount: > 2 } curve) { AddCurveLedges(curve); continue; }
            var b = collider.bounds;
            if (ledges.Count >= _cost.Length) continue;
            ledges.Add(new Ledge(b.min.X, b.max.X, b.max.Y, b.min.Y));
            _ledgeColliders.Add(collider);
        }
        _scratch.Clear();
        runtime.FindAllWithTag("Enemy", _scratch);
        foreach (var go in _scratch)
        {
            var collider = go.GetComponent<Collider2D>() ?? go.GetComponentInChildren<Collider2D>();
            if (collider == null || !collider.isActiveAndEnabled) continue;
            var b = collider.bounds;
            dangers.Add(new Danger(b.min, b.max));
        }
        _scratch.Clear();
        _ = ball;
    }

    /// <summary>Samples of a curve taken together as one ledge: short enough to follow its bends.</summary>
    private const int CurvePointsPerLedge = 4;

    /// <summary>A solid curve is a row of short ledges along its polyline, each as high as the curve gets over its stretch.</summary>
    private void AddCurveLedges(EdgeCollider2D curve)
    {
        var points = curve.points;
        var t = curve.transform;
        int first = ledges.Count;
        for (int start = 0; start < points.Length - 1 && ledges.Count < _cost.Length; start += CurvePointsPerLedge - 1)
        {
            int end = Math.Min(start + CurvePointsPerLedge - 1, points.Length - 1);
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            for (int i = start; i <= end; i++)
            {
                var w = t.TransformPoint(points[i]);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            ledges.Add(new Ledge(min.X, max.X, max.Y, min.Y));
            _ledgeColliders.Add(curve);
        }
        float pieceLeft = float.PositiveInfinity, pieceRight = float.NegativeInfinity;
        for (int i = first; i < ledges.Count; i++) { pieceLeft = MathF.Min(pieceLeft, ledges[i].left); pieceRight = MathF.Max(pieceRight, ledges[i].right); }
        for (int i = first; i < ledges.Count; i++)
        {
            var l = ledges[i];
            ledges[i] = new Ledge(l.left, l.right, l.top, l.bottom, pieceLeft, pieceRight);
        }
    }

    // --- ground types: normal, ski, slide -------------------------------------------------

    private int SteerOnGround(PlayerMovement ball, Vector2 pos, Vector2 velocity, Vector2 portal)
    {
        var body = ball.myRigidbody!;
        float radius = BallRadius(ball);
        float gravity = MathF.Abs(ball.runtime.physics.gravity.Y) * body.gravityScale;
        float bounceSpeed = ball.jumpPower / MathF.Max(body.mass, 1e-3f);
        float reach = gravity > 0 ? bounceSpeed * bounceSpeed / (2f * gravity) : 100f;
        float aimX = PlanAimX(pos, velocity, portal, radius, reach, gravity);
        lastAim = new Vector2(aimX, pos.Y);
        if (ball.myMoveType == PlayerMovement.MoveType.slide) TapWhenResting(ball, velocity, portal.Y - pos.Y);

        int wanted = ball.myMoveType switch
        {
            PlayerMovement.MoveType.ski => SkiChoice(pos.X, velocity.X, aimX, ball.accelerationSpeed * 60f),
            PlayerMovement.MoveType.slide => SlideChoice(pos.X, velocity.X, aimX),
            _ => NormalChoice(pos.X, aimX, ball.maxMovespeed * ball.time.fixedDeltaTime),
        };
        if (ball.myMoveType == PlayerMovement.MoveType.normal)
            wanted = AvoidDangers(pos, velocity, radius, gravity * ball.fallMultiplier, ball.maxMovespeed, wanted);
        else if (ball.myMoveType == PlayerMovement.MoveType.slide && _restingSteps > 0 && MathF.Abs(aimX - pos.X) < 2.5f && portal.Y > pos.Y + 1f)
            // Close under the aim and at rest: a push would turn the ball round and flatten the
            // jump the tap is about to give it.
            wanted = 0;
        else if (ball.myMoveType == PlayerMovement.MoveType.ski)
            wanted = AvoidDangersSki(pos, velocity, radius, gravity * ball.fallMultiplier, ball.accelerationSpeed * 60f, wanted);
        lastCommand = wanted;
        return wanted;
    }

    private int _restingSteps;

    /// <summary>
    /// A sliding ball turned round loses its bounce and can come to rest on the floor: a player
    /// then taps the ball to make it jump. The pilot does the same when what it heads for is above.
    /// </summary>
    private void TapWhenResting(PlayerMovement ball, Vector2 velocity, float targetAbove)
    {
        // Resting on a floor still shows one step of gravity now and then.
        _restingSteps = MathF.Abs(velocity.Y) < 0.5f ? _restingSteps + 1 : 0;
        if (_restingSteps < 10 || targetAbove < 1f) return;
        _restingSteps = 0;
        ball.Jump();
    }

    /// <summary>Bang-bang with a dead band of one step's travel, so the ball settles instead of dithering.</summary>
    internal static int NormalChoice(float x, float aimX, float stepTravel)
    {
        float dx = aimX - x;
        if (MathF.Abs(dx) <= MathF.Max(stepTravel, 0.3f)) return 0;
        return dx > 0 ? 1 : -1;
    }

    /// <summary>Heads for the side where the ball would stop if it braked now.</summary>
    internal static int SkiChoice(float x, float vx, float aimX, float acceleration)
    {
        float stopAt = x + vx * MathF.Abs(vx) / (2f * MathF.Max(acceleration, 1e-3f));
        return aimX >= stopAt ? 1 : -1;
    }

    internal const float SlideDeadBand = 1.7f;

    /// <summary>Pushes only when the ball is not already sliding towards the aim.</summary>
    internal static int SlideChoice(float x, float vx, float aimX)
    {
        float dx = aimX - x;
        // One push carries the ball well over a unit in a step: nearer than that, pushing only overshoots.
        if (MathF.Abs(dx) < SlideDeadBand) return 0;
        int side = dx > 0 ? 1 : -1;
        return MathF.Sign(vx) == side && MathF.Abs(vx) > 2f ? 0 : side;
    }

    /// <summary>
    /// Which x to head for now: the portal when a bounce from here reaches it, else the next
    /// platform of the cheapest chain of bounces that ends within reach of the portal.
    /// </summary>
    private float PlanAimX(Vector2 pos, Vector2 velocity, Vector2 portal, float radius, float reach, float gravity)
    {
        float apex = pos.Y + (velocity.Y > 0 && gravity > 0 ? velocity.Y * velocity.Y / (2f * gravity) : 0f);
        int support = LaunchLedge(pos, velocity, radius);
        float supportTop = support >= 0 ? ledges[support].top : pos.Y - radius;
        // A bounce lifts the ball's bottom by the full reach; keep a little margin for the sideways trip.
        float climb = reach - 0.5f;
        if (portal.Y <= MathF.Max(apex, supportTop + radius + climb) + 1f) return AroundBlocker(pos, portal, radius, -1, portal.X);

        int next = NextLedgeTowards(support, supportTop, portal, radius, climb);
        if (next < 0) return AroundBlocker(pos, portal, radius, -1, portal.X);
        var ledge = ledges[next];
        float bottomOfBall = pos.Y - radius;
        bool over = pos.X >= ledge.left && pos.X <= ledge.right;
        // Above it, or already coming down onto it: land on the part nearest the portal.
        if (bottomOfBall > ledge.top + 0.2f || (over && bottomOfBall > ledge.top - 0.3f))
        {
            // A ledge narrower than the ball is landed on dead centre.
            float landX = ledge.width < 2f * radius ? (ledge.left + ledge.right) * 0.5f
                : Math.Clamp(portal.X, ledge.left + radius, ledge.right - radius);
            return AroundBlocker(pos, new Vector2(landX, ledge.top + radius), radius, next, landX);
        }
        // Below it: rise beside it, then step over.
        float side = Beside(ledge, pos, portal.X, radius);
        return AroundBlocker(pos, new Vector2(side, pos.Y), radius, next, side);
    }

    /// <summary>
    /// The aim, unless a ledge stands between the ball and <paramref name="target"/>: then the
    /// side of that ledge to go round (below it) or the target itself (once above it).
    /// </summary>
    private float AroundBlocker(Vector2 pos, Vector2 target, float radius, int exclude, float aimX)
    {
        // A target below the ledge the ball bounces on (a key under a shelf): step off its nearer end.
        int under = SupportUnder(pos, radius);
        if (under >= 0 && under != exclude && target.Y < ledges[under].bottom - radius * 0.5f
            && target.X > ledges[under].left - radius && target.X < ledges[under].right + radius)
            return Beside(ledges[under], pos, target.X, radius);
        int blocker = FirstBlocker(pos, target, radius, exclude);
        if (blocker < 0) return aimX;
        var k = ledges[blocker];
        // Once above it the way over is free, whether the target lies higher or lower beyond it.
        if (pos.Y - radius > k.top + 0.2f) return aimX;
        return Beside(k, pos, target.X, radius);
    }

    /// <summary>The side of a ledge to pass it on: the shorter way to the target, unless a wall fills that side.</summary>
    private float Beside(Ledge k, Vector2 pos, float targetX, float radius)
    {
        float left = k.pieceLeft - radius - 0.6f, right = k.pieceRight + radius + 0.6f;
        float viaLeft = MathF.Abs(pos.X - left) + MathF.Abs(left - targetX);
        float viaRight = MathF.Abs(pos.X - right) + MathF.Abs(right - targetX);
        bool leftFree = ColumnFree(left, pos.Y, k.top, radius), rightFree = ColumnFree(right, pos.Y, k.top, radius);
        if (leftFree != rightFree) return leftFree ? left : right;
        return viaLeft <= viaRight ? left : right;
    }

    /// <summary>Whether a ball at x can rise from y to above <paramref name="top"/> without a ledge in the way.</summary>
    private bool ColumnFree(float x, float y, float top, float radius)
    {
        foreach (var l in ledges)
            if (x + radius * 0.9f > l.left && x - radius * 0.9f < l.right && l.top > y - radius && l.bottom < top + radius) return false;
        return true;
    }

    /// <summary>
    /// The nearest ledge (grown by the ball's radius) that the straight way from the ball to the
    /// target crosses; ledges the ball is already touching or standing on do not count.
    /// </summary>
    private int FirstBlocker(Vector2 from, Vector2 to, float radius, int exclude)
    {
        int best = -1;
        float bestT = float.PositiveInfinity;
        var d = to - from;
        float grow = radius * 0.95f;
        for (int i = 0; i < ledges.Count; i++)
        {
            if (i == exclude) continue;
            var l = ledges[i];
            float x0 = l.left - grow, x1 = l.right + grow, y0 = l.bottom - grow, y1 = l.top + grow;
            if (from.X > x0 && from.X < x1 && from.Y > y0 && from.Y < y1) continue;
            if (SegmentEntry(from, d, x0, x1, y0, y1, out float t) && t < bestT) { bestT = t; best = i; }
        }
        return best;
    }

    /// <summary>Slab test: where (0..1 along the segment) it enters the box, if it does.</summary>
    private static bool SegmentEntry(Vector2 from, Vector2 d, float x0, float x1, float y0, float y1, out float entry)
    {
        float tMin = 0f, tMax = 1f;
        entry = 0;
        if (!Slab(from.X, d.X, x0, x1, ref tMin, ref tMax)) return false;
        if (!Slab(from.Y, d.Y, y0, y1, ref tMin, ref tMax)) return false;
        entry = tMin;
        return true;
    }

    private static bool Slab(float p, float d, float lo, float hi, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-6f) return p > lo && p < hi;
        float a = (lo - p) / d, b = (hi - p) / d;
        if (a > b) (a, b) = (b, a);
        tMin = MathF.Max(tMin, a);
        tMax = MathF.Min(tMax, b);
        return tMin <= tMax;
    }

    /// <summary>
    /// The ledge the ball took off from, kept while it is in the air; taken afresh at each
    /// take-off, and when the ball drops below it (it fell off) or the ledge is gone.
    /// </summary>
    private int LaunchLedge(Vector2 pos, Vector2 velocity, float radius)
    {
        bool tookOff = velocity.Y > 0 && _previousVy <= 0;
        _previousVy = velocity.Y;
        // A curve stands for several ledges: the launch is kept by index, checked against its collider.
        int launch = _launch != null && _launchIndex < _ledgeColliders.Count && _ledgeColliders[_launchIndex] == _launch ? _launchIndex : -1;
        if (tookOff || launch < 0 || pos.Y - radius < ledges[launch].top - 0.3f)
        {
            launch = SupportUnder(pos, radius);
            _launch = launch >= 0 ? _ledgeColliders[launch] : null;
            _launchIndex = launch;
        }
        return launch;
    }

    /// <summary>The ledge the ball is standing over, or -1.</summary>
    private int SupportUnder(Vector2 pos, float radius)
    {
        int best = -1;
        float bestTop = float.NegativeInfinity;
        for (int i = 0; i < ledges.Count; i++)
        {
            var l = ledges[i];
            if (pos.X < l.left - radius * 0.5f || pos.X > l.right + radius * 0.5f) continue;
            if (l.top > pos.Y + 0.1f) continue;
            if (l.top > bestTop) { bestTop = l.top; best = i; }
        }
        return best;
    }

    /// <summary>Dijkstra over ledges: an edge where the higher top is within a bounce of the lower.</summary>
    private int NextLedgeTowards(int start, float startTop, Vector2 portal, float radius, float climb)
    {
        int n = ledges.Count;
        for (int i = 0; i < n; i++) { _cost[i] = float.PositiveInfinity; _previous[i] = -1; _done[i] = false; }
        // Every ledge within a bounce of the start is a first hop.
        for (int i = 0; i < n; i++)
        {
            if (i == start || ledges[i].width < MinLedgeWidth) continue;
            if (ledges[i].top - startTop <= climb) { _cost[i] = Hop(startTop, ledges[i]); _previous[i] = -1; }
        }
        int goal = -1;
        float goalCost = float.PositiveInfinity;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < n; i++) if (!_done[i] && _cost[i] < float.PositiveInfinity && (u < 0 || _cost[i] < _cost[u])) u = i;
            if (u < 0) break;
            _done[u] = true;
            var lu = ledges[u];
            if (portal.Y <= lu.top + radius + climb + 1f)
            {
                float total = _cost[u] + MathF.Abs(portal.X - Math.Clamp(portal.X, lu.left, lu.right));
                if (total < goalCost) { goalCost = total; goal = u; }
                continue;
            }
            for (int v = 0; v < n; v++)
            {
                if (_done[v] || v == start || ledges[v].width < MinLedgeWidth) continue;
                if (ledges[v].top - lu.top > climb) continue;
                float c = _cost[u] + Hop(lu.top, ledges[v]) + MathF.Abs(Center(ledges[v]) - Center(lu)) * 0.2f;
                if (c < _cost[v]) { _cost[v] = c; _previous[v] = u; }
            }
        }
        if (goal < 0) return -1;
        int hop = goal;
        while (_previous[hop] >= 0) hop = _previous[hop];
        return hop;
    }

    private float Hop(float fromTop, Ledge to) => 1f + MathF.Max(0, fromTop - to.top) * 0.5f + DangerOn(to) * 50f;

    private float DangerOn(Ledge l)
    {
        float d = 0;
        foreach (var e in dangers)
            if (e.max.X > l.left && e.min.X < l.right && e.min.Y < l.top + 3f && e.max.Y > l.top - 0.5f) d += 1;
        return d;
    }

    private static float Center(Ledge l) => (l.left + l.right) * 0.5f;

    /// <summary>Keeps the wanted choice unless it runs into an enemy soon; then takes the safest one.</summary>
    internal int AvoidDangers(Vector2 pos, Vector2 velocity, float radius, float fallGravity, float speed, int wanted)
    {
        if (dangers.Count == 0) return wanted;
        float Risk(int choice)
        {
            float risk = 0;
            for (int k = 1; k <= 12; k++)
            {
                float t = k * 0.04f;
                float y = pos.Y + velocity.Y * t - 0.5f * fallGravity * t * t;
                var p = new Vector2(pos.X + choice * speed * t, y);
                risk += RiskAt(p, radius) * (13 - k);
            }
            return risk;
        }
        float wantedRisk = Risk(wanted);
        if (wantedRisk == 0) return wanted;
        return Safest(wanted, wantedRisk, Risk(0), Risk(-1), Risk(1));
    }

    /// <summary>A ski ball always accelerates one way: of the two, keeps the wanted one unless it runs into an enemy sooner.</summary>
    internal int AvoidDangersSki(Vector2 pos, Vector2 velocity, float radius, float fallGravity, float acceleration, int wanted)
    {
        if (dangers.Count == 0 || wanted == 0) return wanted;
        float Risk(int side)
        {
            float risk = 0;
            for (int k = 1; k <= 12; k++)
            {
                float t = k * 0.05f;
                var p = new Vector2(pos.X + velocity.X * t + 0.5f * side * acceleration * t * t,
                    pos.Y + velocity.Y * t - 0.5f * fallGravity * t * t);
                risk += RiskAt(p, radius) * (13 - k);
            }
            return risk;
        }
        float keep = Risk(wanted);
        if (keep == 0) return wanted;
        return Risk(-wanted) < keep ? -wanted : wanted;
    }

    /// <summary>The wanted choice unless one of the three is strictly safer; the first of equals (none, left, right) wins.</summary>
    private static int Safest(int wanted, float wantedRisk, float noneRisk, float leftRisk, float rightRisk)
    {
        int best = wanted;
        float bestRisk = wantedRisk;
        if (noneRisk < bestRisk) { bestRisk = noneRisk; best = 0; }
        if (leftRisk < bestRisk) { bestRisk = leftRisk; best = -1; }
        if (rightRisk < bestRisk) best = 1;
        return best;
    }

    /// <summary>How many danger areas (grown by the ball and a margin) hold the point.</summary>
    private int RiskAt(Vector2 p, float radius)
    {
        float m = radius + 0.35f;
        int n = 0;
        foreach (var e in dangers)
            if (p.X > e.min.X - m && p.X < e.max.X + m && p.Y > e.min.Y - m && p.Y < e.max.Y + m) n++;
        return n;
    }

    /// <summary>
    /// Keeps the flying ball's wanted turn unless the arc it would fly in the next second runs into
    /// an enemy; then takes the turn whose arc is safest (a flying ball turns slowly, so it must look far ahead).
    /// </summary>
    internal int AvoidDangersFlying(Vector2 pos, Vector2 velocity, float radius, float turnDegreesPerSecond, int wanted)
    {
        if (dangers.Count == 0) return wanted;
        float speed = velocity.Length();
        if (speed < 0.5f) return wanted;
        float heading = MathF.Atan2(velocity.Y, velocity.X);
        float turn = turnDegreesPerSecond * (MathF.PI / 180f);
        float Risk(int choice)
        {
            float risk = 0, a = heading;
            var p = pos;
            const float dt = 0.05f;
            for (int k = 1; k <= 20; k++)
            {
                // The left control turns counter-clockwise.
                a -= choice * turn * dt;
                p += new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed * dt;
                risk += RiskAt(p, radius) * (21 - k);
            }
            return risk;
        }
        float wantedRisk = Risk(wanted);
        if (wantedRisk == 0) return wanted;
        return Safest(wanted, wantedRisk, Risk(0), Risk(-1), Risk(1));
    }

    // --- fly -------------------------------------------------------------------------------

    /// <summary>Turns the ball's heading towards the portal (left turns counter-clockwise).</summary>
    private int SteerFlying(PlayerMovement ball, Vector2 pos, Vector2 velocity, Vector2 portal)
    {
        var heading = velocity.LengthSquared() > 0.25f ? velocity : ball.transform.up;
        lastAim = portal;
        int wanted = TurnChoice(heading, portal - pos);
        // The flying ball is carried along its own axes, not by its body: that is its real velocity.
        var flight = velocity;
        var mover = ball.GetComponent<MoveInDirection>();
        if (mover != null && mover.isActiveAndEnabled)
        {
            var along = MotionMath.OwnAxesToWorld(ball.transform, new Vector2(mover.direction.X, mover.direction.Y));
            if (along.LengthSquared() > 1e-6f) flight = Vector2.Normalize(along) * (mover.speed + mover.temporarySpeedBoost);
        }
        lastCommand = AvoidDangersFlying(pos, flight, BallRadius(ball), ball.maxMovespeed, wanted);
        return lastCommand;
    }

    /// <summary>-1 (turn counter-clockwise, the left control) when the target lies to the left of the heading.</summary>
    internal static int TurnChoice(Vector2 heading, Vector2 toTarget)
    {
        float cross = heading.X * toTarget.Y - heading.Y * toTarget.X;
        float dot = Vector2.Dot(heading, toTarget);
        float angle = MathF.Atan2(cross, dot) * (180f / MathF.PI);
        if (MathF.Abs(angle) < 4f) return 0;
        return angle > 0 ? -1 : 1;
    }

    internal static float BallRadius(PlayerMovement ball)
    {
        var collider = ball.GetComponent<CircleCollider2D>();
        if (collider == null) return MathF.Abs(ball.transform.lossyScale.X) * 0.5f;
        return collider.radius * MathF.Abs(ball.transform.lossyScale.X);
    }
}
