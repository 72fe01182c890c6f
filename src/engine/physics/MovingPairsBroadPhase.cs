using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Riftball.Engine.Physics;

/// <summary>
/// The library's dynamic-tree broad phase with one difference: when it gathers the pairs of moved
/// proxies it leaves out the pairs the contact manager would throw away anyway, two pieces of the
/// same body and two bodies neither of which is dynamic (a moved piece of a static or kinematic
/// body is only held against the pieces of dynamic bodies, without a walk of the tree). Everything
/// else (the tree, its fat boxes, the pairs reported and their order) is as the library's own, so
/// the simulation is the same to the last bit.
/// </summary>
/// <remarks>
/// Game code moves static colliders by their transforms every step (circling spike balls, moving
/// platforms), and a traced spike ball is a few dozen convex pieces whose boxes overlap each other
/// and the walls around them. With the library's broad phase every moved piece paired with all its
/// siblings and neighbours, and sorting those thousands of pairs each step was most of a frame.
/// </remarks>
internal sealed class MovingPairsBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;

    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _queryCallback;
    private int[] _moveBuffer = new int[16];
    private int _moveCount;
    // A pair as one number ordered as the library orders pairs: by the higher id, then the lower.
    private long[] _pairBuffer = new long[16];
    private int _pairCount;
    private int _queryProxyId;
    private readonly HashSet<int> _live = new();
    private readonly List<int> _dynamicProxies = new();
    private bool _dynamicProxiesKnown;
    private Body? _queryBody;
    private bool _queryDynamic;

    // Queries and ray casts read the shapes of the pieces they meet: colliders whose corners wait
    // catch up first (see Collider2D.CatchUpShapes).
    private readonly BroadPhaseQueryCallback _catchUpQuery;
    private readonly BroadPhaseRayCastCallback _catchUpRayCast;
    private BroadPhaseQueryCallback? _outerQuery;
    private BroadPhaseRayCastCallback? _outerRayCast;

    public MovingPairsBroadPhase()
    {
        _queryCallback = QueryCallback;
        _catchUpQuery = proxyId =>
        {
            CatchUp(proxyId);
            return _outerQuery!(proxyId);
        };
        _catchUpRayCast = (ref RayCastInput input, int proxyId) =>
        {
            CatchUp(proxyId);
            return _outerRayCast!(ref input, proxyId);
        };
    }

    /// <summary>Colliders whose pieces' corners lag behind their scale, waiting to be read.</summary>
    internal int shapesBehind;

    private void CatchUp(int proxyId)
    {
        if (_tree.GetUserData(proxyId).Fixture?.Tag is Collider2D c) c.CatchUpShapes();
    }

    public int ProxyCount { get; private set; }

    /// <summary>Whether proxies moved out of their boxes since pairs were last gathered.</summary>
    public bool hasMoves => _moveCount > 0;

    public int AddProxy(ref AABB aabb)
    {
        int proxyId = _tree.AddProxy(ref aabb);
        _live.Add(proxyId);
        _dynamicProxiesKnown = false;
        ProxyCount++;
        BufferMove(proxyId);
        return proxyId;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _moveCount; i++)
            if (_moveBuffer[i] == proxyId) _moveBuffer[i] = NullProxy;
        ProxyCount--;
        _tree.RemoveProxy(proxyId);
        _live.Remove(proxyId);
        _dynamicProxiesKnown = false;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (_tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    /// <summary>The library touches a body's proxies when its type changes (among other things).</summary>
    public void TouchProxy(int proxyId)
    {
        _dynamicProxiesKnown = false;
        BufferMove(proxyId);
    }

    private List<int> DynamicProxies()
    {
        if (_dynamicProxiesKnown) return _dynamicProxies;
        _dynamicProxies.Clear();
        foreach (int id in _live)
            if (_tree.GetUserData(id).Fixture?.Body is { BodyType: BodyType.Dynamic }) _dynamicProxies.Add(id);
        _dynamicProxiesKnown = true;
        return _dynamicProxies;
    }

    private void BufferMove(int proxyId)
    {
        if (_moveCount == _moveBuffer.Length) Array.Resize(ref _moveBuffer, _moveBuffer.Length * 2);
        _moveBuffer[_moveCount++] = proxyId;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _tree.SetUserData(proxyId, proxy);
        _dynamicProxiesKnown = false;
    }

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        if (shapesBehind == 0) { _tree.Query(callback, ref aabb); return; }
        var outer = _outerQuery;
        _outerQuery = callback;
        try { _tree.Query(_catchUpQuery, ref aabb); }
        finally { _outerQuery = outer; }
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        if (shapesBehind == 0) { _tree.RayCast(callback, ref input); return; }
        var outer = _outerRayCast;
        _outerRayCast = callback;
        try { _tree.RayCast(_catchUpRayCast, ref input); }
        finally { _outerRayCast = outer; }
    }

    public void ShiftOrigin(AVector2 newOrigin) => _tree.ShiftOrigin(newOrigin);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (int j = 0; j < _moveCount; j++)
        {
            _queryProxyId = _moveBuffer[j];
            if (_queryProxyId == NullProxy) continue;
            _queryBody = _tree.GetUserData(_queryProxyId).Fixture?.Body;
            _queryDynamic = _queryBody?.BodyType == BodyType.Dynamic;
            // The fat box, so that a pair that may touch later is not missed.
            if (_queryDynamic || _queryBody == null)
            {
                var fat = _tree.GetFatAABB(_queryProxyId);
                _tree.Query(_queryCallback, ref fat);
                continue;
            }
            // A piece that does not move by itself can only pair with pieces of dynamic bodies,
            // usually a handful: looking at those is cheaper than walking the tree of walls.
            var dynamicProxies = DynamicProxies();
            for (int k = 0; k < dynamicProxies.Count; k++)
            {
                int other = dynamicProxies[k];
                if (_tree.TestFatAABBOverlap(_queryProxyId, other)) QueryCallback(other);
            }
        }
        _moveCount = 0;
        _queryBody = null;

        Array.Sort(_pairBuffer, 0, _pairCount);
        long last = -1;
        for (int i = 0; i < _pairCount; i++)
        {
            long pair = _pairBuffer[i];
            if (pair == last) continue;
            last = pair;
            int a = (int)(pair & 0xFFFF_FFFF), b = (int)(pair >> 32);
            // A new pair becomes a contact, whose shapes the step reads.
            if (shapesBehind > 0) { CatchUp(a); CatchUp(b); }
            callback(a, b);
        }
    }

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == _queryProxyId) return true;
        var body = _tree.GetUserData(proxyId).Fixture?.Body;
        // The contact manager refuses these pairs: same body, or no dynamic body among the two.
        if (_queryBody != null && body != null && (body == _queryBody || (!_queryDynamic && body.BodyType != BodyType.Dynamic)))
            return true;
        if (_pairCount == _pairBuffer.Length) Array.Resize(ref _pairBuffer, _pairBuffer.Length * 2);
        int low = Math.Min(proxyId, _queryProxyId), high = Math.Max(proxyId, _queryProxyId);
        _pairBuffer[_pairCount++] = ((long)high << 32) | (uint)low;
        return true;
    }
}
