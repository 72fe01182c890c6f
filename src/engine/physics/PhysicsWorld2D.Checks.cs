namespace Riftball.Engine.Physics;

public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// One line of the check before every step: a body's first line names the body, then one line
    /// per collider of it. The step's check walks these in order instead of going from each body
    /// to its collider list, the list's array and then each collider: every object it reads is named
    /// here, so the loads of one line do not wait for one another.
    /// </summary>
    private struct SyncCheck
    {
        /// <summary>Set on the first line of a body (its colliders' lines follow it).</summary>
        public PhysicsBody? body;
        public Transform bodyTransform;
        /// <summary>Null on the line of a body without colliders.</summary>
        public Collider2D? collider;
        public Transform colliderTransform;
    }

    private SyncCheck[] _checks = Array.Empty<SyncCheck>();
    private int _checkCount;
    /// <summary>A body or collider came or went since the lines were made.</summary>
    private bool _checksStale = true;

    private void RebuildChecks()
    {
        int needed = _bodies.Count;
        for (int i = 0; i < _bodies.Count; i++) needed += Math.Max(0, _bodies[i].colliders.Count - 1);
        // Grown by doubling and cleared at the end, so a dimension change rarely allocates and no
        // line keeps a gone object alive.
        if (_checks.Length < needed) _checks = new SyncCheck[Math.Max(needed, _checks.Length * 2)];
        int n = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rec = _bodies[i];
            var cols = rec.colliders;
            if (cols.Count == 0)
            {
                _checks[n++] = new SyncCheck { body = rec, bodyTransform = rec.transform, collider = null, colliderTransform = rec.transform };
                continue;
            }
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                _checks[n++] = new SyncCheck { body = k == 0 ? rec : null, bodyTransform = rec.transform, collider = c, colliderTransform = c.ownTransform };
            }
        }
        Array.Clear(_checks, n, _checkCount > n ? _checkCount - n : 0);
        _checkCount = n;
        _checksStale = false;
    }
}
