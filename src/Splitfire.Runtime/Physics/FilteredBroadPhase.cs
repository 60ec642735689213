using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Splitfire.Runtime.Physics;

/// <summary>
/// Aether's broad phase over its own dynamic tree, with two differences. A pair the contact
/// manager would refuse anyway (two fixtures of one body, no dynamic body between them, or
/// collision layers that do not meet) is never buffered: Aether's own pass buffers every overlap
/// of a moved proxy's fat box, both ways round for two moving proxies, sorts them all and hands
/// each to the contact manager, which then walks a contact list to refuse most of them. And a
/// moved proxy looks for its pairs among the proxies on the layers its fixture meets, not in the
/// whole tree, while those are few: a burst of coins in flight (coins never meet coins) made both
/// a tenth of a step. The pairs that are kept reach the contact manager in the order Aether's pass
/// gives them (sorted by proxy ids), so the same contacts are made in the same order: play is unchanged.
/// </summary>
internal sealed class FilteredBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;

    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _queryCallback;
    private int[] _moveBuffer = new int[16];
    private int _moveCount;
    private Pair[] _pairBuffer = new Pair[16];
    private int _pairCount;
    private int _queryProxyId;
    private Fixture? _queryFixture;

    /// <summary>Above this many candidates on the layers a fixture meets, the tree is asked instead.</summary>
    private const int MaxBucketCandidates = 64;
    /// <summary>The bucket of fixtures on several layers or in a collision group: every query looks at it.</summary>
    private const int AnyBucket = 32;
    private int[] _live = new int[16];
    private int _liveCount;
    private int[] _slotOf = new int[16];
    private Fixture?[] _fixtureOf = new Fixture?[16];
    private readonly int[][] _buckets = new int[AnyBucket + 1][];
    private readonly int[] _bucketCount = new int[AnyBucket + 1];
    private uint _presentLayers;
    private bool _bucketsValid;

    public FilteredBroadPhase()
    {
        _queryCallback = QueryCallback;
        for (var i = 0; i < _buckets.Length; i++) _buckets[i] = new int[8];
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        if (id >= _slotOf.Length)
        {
            var size = Math.Max(id + 1, _slotOf.Length * 2);
            Array.Resize(ref _slotOf, size);
            Array.Resize(ref _fixtureOf, size);
        }
        if (_liveCount == _live.Length) Array.Resize(ref _live, _live.Length * 2);
        _slotOf[id] = _liveCount;
        _live[_liveCount++] = id;
        _bucketsValid = false;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (var i = 0; i < _moveCount; i++)
            if (_moveBuffer[i] == proxyId) _moveBuffer[i] = NullProxy;
        ProxyCount--;
        var slot = _slotOf[proxyId];
        var last = _live[--_liveCount];
        _live[slot] = last;
        _slotOf[last] = slot;
        _fixtureOf[proxyId] = null;
        _bucketsValid = false;
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (_tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    /// <summary>Aether touches a proxy when its fixture is refiltered (its layers set): the sorting by layer is then out of date.</summary>
    public void TouchProxy(int proxyId)
    {
        _bucketsValid = false;
        BufferMove(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVec newOrigin) => _tree.ShiftOrigin(newOrigin);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        if (_moveCount > 0 && !_bucketsValid) FillBuckets();
        for (var j = 0; j < _moveCount; j++)
        {
            _queryProxyId = _moveBuffer[j];
            if (_queryProxyId == NullProxy) continue;
            _queryFixture = _fixtureOf[_queryProxyId];
            // The fat box, so that a pair that may touch later is not missed.
            var fat = _tree.GetFatAABB(_queryProxyId);
            if (!QueryBuckets(ref fat)) _tree.Query(_queryCallback, ref fat);
        }
        _moveCount = 0;

        Array.Sort(_pairBuffer, 0, _pairCount);
        var i = 0;
        while (i < _pairCount)
        {
            var primary = _pairBuffer[i];
            callback(primary.A, primary.B);
            i++;
            while (i < _pairCount && _pairBuffer[i].A == primary.A && _pairBuffer[i].B == primary.B) i++;
        }
    }

    /// <summary>
    /// The adapter refiltered a fixture: the next pass sorts the proxies afresh. A proxy that
    /// comes, goes or is touched (Aether's own filter setters) does the same; otherwise the sorting
    /// is kept from step to step.
    /// </summary>
    internal void LayersMayHaveChanged() => _bucketsValid = false;

    /// <summary>
    /// Every proxy, sorted by the one collision layer its fixture is on; a fixture on several or
    /// in a collision group goes with the ones every query looks at.
    /// </summary>
    private void FillBuckets()
    {
        _bucketsValid = true;
        Array.Clear(_bucketCount);
        _presentLayers = 0;
        for (var i = 0; i < _liveCount; i++)
        {
            var id = _live[i];
            var f = _tree.GetUserData(id).Fixture;
            _fixtureOf[id] = f;
            var bucket = BucketOf(f);
            if (bucket < AnyBucket) _presentLayers |= 1u << bucket;
            ref var list = ref _buckets[bucket];
            if (_bucketCount[bucket] == list.Length) Array.Resize(ref list, list.Length * 2);
            list[_bucketCount[bucket]++] = id;
        }
    }

    private static int BucketOf(Fixture f)
    {
        var layers = (uint)f.CollisionCategories;
        return f.CollisionGroup == 0 && System.Numerics.BitOperations.IsPow2(layers) ? System.Numerics.BitOperations.TrailingZeroCount(layers) : AnyBucket;
    }

    /// <summary>
    /// The pairs of the proxy being queried, found among the proxies on the layers its fixture
    /// meets rather than in the whole tree: a coin meets the ground, the walls and the cannon,
    /// not the other coins it flies among. The same overlap test on the same fat boxes, so the
    /// same pairs; false (nothing done) when the candidates are too many to be worth it.
    /// </summary>
    private bool QueryBuckets(ref AABB fat)
    {
        var q = _queryFixture!;
        if (BucketOf(q) == AnyBucket) return false;
        var layers = (uint)q.CollidesWith & _presentLayers;
        var candidates = _bucketCount[AnyBucket];
        for (var bits = layers; bits != 0; bits &= bits - 1)
            candidates += _bucketCount[System.Numerics.BitOperations.TrailingZeroCount(bits)];
        if (candidates > MaxBucketCandidates) return false;
        Pairs(_buckets[AnyBucket], _bucketCount[AnyBucket], ref fat);
        for (var bits = layers; bits != 0; bits &= bits - 1)
        {
            var bucket = System.Numerics.BitOperations.TrailingZeroCount(bits);
            Pairs(_buckets[bucket], _bucketCount[bucket], ref fat);
        }
        return true;
    }

    /// <summary>
    /// True when no proxy that could make a contact with <paramref name="fixture"/> has its fat
    /// box within <paramref name="box"/>; a proxy of a moving body counts with its box stretched
    /// by a step of its speed. False also when the candidates are too many to look at one by one.
    /// The candidates are gathered once for each kind of fixture asking (its layers), until
    /// <see cref="ForgetObstacles"/>: between two calls of that nothing may move or refilter.
    /// </summary>
    internal bool NothingNear(Fixture fixture, ref AABB box, float step)
    {
        if (fixture.CollisionGroup != 0) return false;
        var set = ObstacleSet(fixture, step);
        if (set < 0) return false;
        var (_, _, first, count) = _obstacleSets[set];
        var body = fixture.Body;
        for (var i = first; i < first + count; i++)
        {
            ref var o = ref _obstacles[i];
            if (o.Body != body && AABB.TestOverlap(ref o.Box, ref box)) return false;
        }
        return true;
    }

    /// <summary>The gathered candidates are out of date (the step moved things, or filters changed).</summary>
    internal void ForgetObstacles()
    {
        _obstacleSetCount = 0;
        _obstacleCount = 0;
    }

    private struct Obstacle
    {
        public AABB Box;
        public Body Body;
    }

    private Obstacle[] _obstacles = new Obstacle[16];
    private int _obstacleCount;
    private (Category CollidesWith, Category Categories, int First, int Count)[] _obstacleSets = new (Category, Category, int, int)[4];
    private int _obstacleSetCount;

    /// <summary>The index of the candidates for fixtures on these layers, or -1 when they are too many.</summary>
    private int ObstacleSet(Fixture fixture, float step)
    {
        var collides = fixture.CollidesWith;
        var categories = fixture.CollisionCategories;
        for (var i = 0; i < _obstacleSetCount; i++)
            if (_obstacleSets[i].CollidesWith == collides && _obstacleSets[i].Categories == categories)
                return _obstacleSets[i].Count < 0 ? -1 : i;

        if (!_bucketsValid) FillBuckets();
        var layers = (uint)collides & _presentLayers;
        var candidates = _bucketCount[AnyBucket];
        for (var bits = layers; bits != 0; bits &= bits - 1)
            candidates += _bucketCount[System.Numerics.BitOperations.TrailingZeroCount(bits)];
        var first = _obstacleCount;
        var count = -1;
        if (candidates <= MaxBucketCandidates)
        {
            Gather(_buckets[AnyBucket], _bucketCount[AnyBucket], fixture, step);
            for (var bits = layers; bits != 0; bits &= bits - 1)
            {
                var bucket = System.Numerics.BitOperations.TrailingZeroCount(bits);
                Gather(_buckets[bucket], _bucketCount[bucket], fixture, step);
            }
            count = _obstacleCount - first;
        }
        if (_obstacleSetCount == _obstacleSets.Length) Array.Resize(ref _obstacleSets, _obstacleSets.Length * 2);
        _obstacleSets[_obstacleSetCount] = (collides, categories, first, count);
        return count < 0 ? -1 : _obstacleSetCount++;
    }

    /// <summary>A moving body's box, grown by a step of its speed and the tree's margin.</summary>
    private static void Stretch(ref AABB box, AVec velocity, float step)
    {
        var reach = (MathF.Abs(velocity.X) + MathF.Abs(velocity.Y)) * step + Settings.AABBExtension;
        box.LowerBound -= new AVec(reach, reach);
        box.UpperBound += new AVec(reach, reach);
    }

    /// <summary>Those of the proxies that a dynamic fixture on these layers, in no group, could make a contact with.</summary>
    private void Gather(int[] ids, int count, Fixture fixture, float step)
    {
        for (var i = 0; i < count; i++)
        {
            var other = _fixtureOf[ids[i]]!;
            var body = other.Body;
            if ((other.CollidesWith & fixture.CollisionCategories) == 0 || (fixture.CollidesWith & other.CollisionCategories) == 0) continue;
            AABB fat;
            if (body.Tag is Rigidbody2D { InFlight: true } flyer)
            {
                // Its proxies stay where it left the solver: it is where its flight has it now.
                fat = FreeFlight.BoxAt(other, _tree.GetUserData(ids[i]).ChildIndex, flyer.Flight);
                Stretch(ref fat, flyer.Flight.V, step);
            }
            else
            {
                _tree.GetFatAABB(ids[i], out fat);
                if (body.BodyType != BodyType.Static) Stretch(ref fat, body.LinearVelocity, step);
            }
            if (_obstacleCount == _obstacles.Length) Array.Resize(ref _obstacles, _obstacles.Length * 2);
            _obstacles[_obstacleCount++] = new Obstacle { Box = fat, Body = body };
        }
    }

    /// <summary>
    /// While a body flies free its proxies stay where it left them; a shadow of each fat box is
    /// moved by Aether's own rule (kept while the swept box stays inside, otherwise the box
    /// fattened by the margin and twice the step's displacement), and on return the tree gets the
    /// box Aether would have by then: the pairs a fat box makes decide when the body's later
    /// contacts (the cannon's pass over a resting coin) begin.
    /// </summary>
    internal void BeginShadow(int proxyId)
    {
        if (proxyId >= _shadows.Length) Array.Resize(ref _shadows, Math.Max(proxyId + 1, _shadows.Length * 2));
        ref var shadow = ref _shadows[proxyId];
        _tree.GetFatAABB(proxyId, out shadow.Fat);
        shadow.Moved = false;
    }

    internal void MoveShadow(int proxyId, ref AABB aabb, AVec displacement)
    {
        ref var shadow = ref _shadows[proxyId];
        if (shadow.Fat.Contains(ref aabb)) return;
        var fat = aabb;
        var extension = new AVec(Settings.AABBExtension, Settings.AABBExtension);
        fat.LowerBound -= extension;
        fat.UpperBound += extension;
        var d = Settings.AABBMultiplier * displacement;
        if (d.X < 0f) fat.LowerBound.X += d.X; else fat.UpperBound.X += d.X;
        if (d.Y < 0f) fat.LowerBound.Y += d.Y; else fat.UpperBound.Y += d.Y;
        shadow = new Shadow { Fat = fat, Box = aabb, Displacement = displacement, Moved = true };
    }

    internal void EndShadow(int proxyId)
    {
        ref var shadow = ref _shadows[proxyId];
        if (shadow.Moved)
        {
            // The tree fattens only a box that left its fat box: a first move far away makes sure
            // the second, the shadow's last, sets the very box the shadow holds.
            var far = shadow.Box;
            far.LowerBound += new AVec(1e6f, 1e6f);
            far.UpperBound += new AVec(1e6f, 1e6f);
            _tree.MoveProxy(proxyId, ref far, AVec.Zero);
            _tree.MoveProxy(proxyId, ref shadow.Box, shadow.Displacement);
        }
        BufferMove(proxyId);
    }

    /// <summary>A proxy's fat box as Aether would have moved it, and the move that made it.</summary>
    private struct Shadow
    {
        public AABB Fat;
        public AABB Box;
        public AVec Displacement;
        public bool Moved;
    }

    private Shadow[] _shadows = new Shadow[16];

    private void Pairs(int[] ids, int count, ref AABB fat)
    {
        for (var i = 0; i < count; i++)
        {
            var id = ids[i];
            if (id == _queryProxyId) continue;
            _tree.GetFatAABB(id, out var other);
            if (!AABB.TestOverlap(ref fat, ref other)) continue;
            if (!CanPair(_fixtureOf[id]!, _queryFixture!)) continue;
            AddPair(id);
        }
    }

    private bool QueryCallback(int proxyId)
    {
        if (proxyId == _queryProxyId) return true;
        if (!CanPair(_fixtureOf[proxyId]!, _queryFixture!)) return true;
        AddPair(proxyId);
        return true;
    }

    private void AddPair(int proxyId)
    {
        if (_pairCount == _pairBuffer.Length) Array.Resize(ref _pairBuffer, _pairBuffer.Length * 2);
        _pairBuffer[_pairCount++] = new Pair(Math.Min(proxyId, _queryProxyId), Math.Max(proxyId, _queryProxyId));
    }

    /// <summary>
    /// The contact manager's own refusals that depend only on the two fixtures as they are now:
    /// one body, no dynamic body, or the collision filter (group first, then layers both ways).
    /// </summary>
    internal static bool CanPair(Fixture a, Fixture b) => !InFlight(a.Body) && !InFlight(b.Body) && CanMakeContact(a, b);

    /// <summary>A body in free flight sleeps in Aether with its proxies left behind: nothing pairs with them.</summary>
    private static bool InFlight(Body b) => b.Tag is Rigidbody2D { InFlight: true };

    internal static bool CanMakeContact(Fixture a, Fixture b)
    {
        var bodyA = a.Body;
        var bodyB = b.Body;
        if (bodyA == bodyB) return false;
        if (bodyA.BodyType != BodyType.Dynamic && bodyB.BodyType != BodyType.Dynamic) return false;
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0;
    }

    private void BufferMove(int proxyId)
    {
        if (_moveCount == _moveBuffer.Length) Array.Resize(ref _moveBuffer, _moveBuffer.Length * 2);
        _moveBuffer[_moveCount++] = proxyId;
    }

    /// <summary>Sorted by the higher id, then the lower, as Aether sorts its pairs.</summary>
    private readonly record struct Pair(int A, int B) : IComparable<Pair>
    {
        public int CompareTo(Pair other) => B != other.B ? B.CompareTo(other.B) : A.CompareTo(other.A);
    }
}
