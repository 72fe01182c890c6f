using Riftball.Engine.Physics;

namespace Riftball.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    /// <summary>Counts callbacks without allocating, so the receivers add nothing to the measurement.</summary>
    private sealed class Counter : Component
    {
        public int calls;
        public override void OnTriggerEnter2D(Collider2D other) => calls++;
        public override void OnTriggerExit2D(Collider2D other) => calls++;
        public override void OnCollisionEnter2D(Collision2D collision) => calls += collision.contactCount;
    }

    private static Runtime BouncingScene()
    {
        var rt = Runtime.CreateForTests();
        var bouncy = new PhysicsMaterial2D("bouncy", 0f, 1f);
        Build.Box(rt, "Floor", Vector2.Zero, new Vector2(20, 1)).GetComponent<BoxCollider2D>()!.sharedMaterial = bouncy;
        var zone = Build.Box(rt, "Zone", new Vector2(0, 2), new Vector2(20, 1));
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        zone.AddComponent<Counter>();
        for (int i = 0; i < 5; i++)
        {
            var ball = Build.Ball(rt, "Ball" + i, new Vector2(-6 + 3 * i, 3 + i));
            ball.GetComponent<CircleCollider2D>()!.sharedMaterial = bouncy;
            ball.AddComponent<Counter>();
        }
        // Past the first contacts, so every list has grown to its working size.
        for (int i = 0; i < 300; i++) { rt.physics.Step(0.02f); rt.physics.DispatchEvents(); }
        return rt;
    }

    [Fact]
    public void Steady_state_steps_allocate_nothing_beyond_the_physics_library_itself()
    {
        // Two identical worlds: one stepped by the engine (sync, write-back, contact records, callbacks,
        // a ray cast), the other by the library alone. Both simulate the same motion, so any extra
        // bytes are ours.
        var engine = BouncingScene();
        var bare = BouncingScene();
        bare.physics.aetherWorld.ContactManager.BeginContact = static _ => true;
        bare.physics.aetherWorld.ContactManager.EndContact = static _ => { };

        // The library's own code is still moving up the JIT's tiers in the first rounds, and its early
        // tiers allocate where the later ones do not; under a busy machine that can land in one world's
        // round and not the other's. A byte of ours per step shows in every round, so a round in which
        // both worlds allocate the same is the steady state being asked about.
        long ours = 0, library = 0;
        for (int round = 0; round < 3 && (round == 0 || ours != library); round++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++)
            {
                engine.physics.Step(0.02f);
                engine.physics.DispatchEvents();
                engine.physics.Raycast(new Vector2(0, 10), new Vector2(0, -1), 20f);
            }
            ours = GC.GetAllocatedBytesForCurrentThread() - start;

            start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++) bare.physics.aetherWorld.Step(0.02f);
            library = GC.GetAllocatedBytesForCurrentThread() - start;
        }

        var calls = new List<Counter>();
        engine.FindAll(calls);
        Assert.True(calls.Sum(c => c.calls) > 20, "the balls keep bouncing through the zone and off the floor");
        Assert.Equal(bare.physics.aetherWorld.BodyList[2].Position.Y, engine.FindByName("Ball0")!.transform.position.Y, 4);
        Assert.Equal(library, ours);
    }
}
