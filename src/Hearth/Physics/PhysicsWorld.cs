using Hearth.Mathematics;
using System.Numerics;
using System.Runtime.InteropServices;
using Hearth.Scenes;

namespace Hearth.Physics;

/// <summary>
/// The physics of one world, stepped once per fixed step after FixedUpdate: integrates bodies,
/// slides them along solid static colliders, then works out which trigger pairs started or
/// stopped overlapping and tells the behaviours of both sides.
/// A pair counts when at least one side belongs to a body and at least one side is a trigger;
/// two colliders of the same body never pair. A collider that is disabled, deactivated or
/// destroyed drops its pairs silently; if it comes back inside a body it gets a fresh enter.
/// Queries see the colliders where their transforms stand at the time of the query.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>
    /// Every bit set, so a collider passes whatever its layer.
    /// </summary>
    public const int AllLayers = ~0;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    // The colliders without and with a body, in the order of _colliders, so a grid rebuild walks only
    // its own kind and inserts them as a walk of every collider would; remade whenever attachments change.
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Collider> _bodyColliders = new();
    private readonly SpatialGrid _staticGrid = new();
    private readonly SpatialGrid _bodyGrid = new();
    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly List<Pair> _enters = new();
    private readonly List<Pair> _exits = new();
    private readonly List<long> _stale = new();
    private readonly List<long> _dropped = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _queryCandidates = new();
    private readonly List<Behaviour> _receivers = new();
    private int _nextId = 1;
    private int _queryStamp;
    private int _pairStamp;
    private bool _attachmentsDirty = true;
    private int _seenHierarchy = -1;
    private float _cellSize = 2f;

    public PhysicsWorld(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _staticGrid.CellSize = _cellSize;
        _bodyGrid.CellSize = _cellSize;
    }

    /// <summary>The world's physics, created and hooked into the fixed step on first use.</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddSystem(FramePhase.FixedStep, static w => new PhysicsWorld(w));

    /// <summary>Acceleration applied to bodies with <see cref="Rigidbody.UseGravity"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>How many times a step pushes a body out of walls; corners need more than one.</summary>
    public int SolverIterations { get; set; } = 4;

    /// <summary>Edge of a broad-phase cell on the XZ plane, in world units; about the size of a trigger works well.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            // Written as a negated test so that NaN is rejected along with zero and negative
            // sizes.
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "Cell size must be positive.");
            _cellSize = value;
            _staticGrid.CellSize = value;
            _bodyGrid.CellSize = value;
            // Colliders were binned by the old cell size, so both grids must be refilled; the next
            // Sync does it.
            _staticGrid.Dirty = _bodyGrid.Dirty = true;
        }
    }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>Bodies registered now, for the navigation's agents that give way to them.</summary>
    internal List<Rigidbody> Bodies => _bodies;

    /// <summary>
    /// The ground circle of a moving body's round solid, as the last step left it: centre and radius on
    /// the X/Z plane. False for kinematic bodies and bodies without a round solid collider.
    /// </summary>
    internal static bool Footprint(Rigidbody body, out Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0;
        if (body.IsKinematic || !body.IsActiveAndEnabled) return false;
        var cols = body.Colliders;
        for (var i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.IsTrigger) continue;
            // Where the last step left it; refreshing it here would hide a move from the next step's grid.
            ref readonly var shape = ref c.Shape;
            if (!shape.IsRound) continue;
            var mid = (shape.P0 + shape.P1) * 0.5f;
            if (shape.Radius <= radius) continue;
            centre = new Vector2(mid.X, mid.Z);
            radius = shape.Radius;
        }
        return radius > 0;
    }

    /// <summary>Trigger pairs overlapping as of the last step.</summary>
    public int PairCount => _pairs.Count;

    void IFrameSystem.Run(World world, float deltaTime) => Step(deltaTime);

    // ---- registration ----

    internal void Register(Collider c)
    {
        // Registering twice does nothing; a second entry in the list would break the ListIndex
        // bookkeeping.
        if (c.Owner == this) return;
        c.Owner = this;
        c.Id = _nextId++;
        // The body stays unset until the next Sync walks up the parents to find it.
        c.Body = null;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        _attachmentsDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.Owner != this) return;
        // This must come before ListIndex is reset, because the index says which slot to free. If
        // the collider is itself the last entry, RemoveAt writes its index back, and the reset
        // below then overrides that.
        RemoveAt(_colliders, c.ListIndex);
        c.Owner = null;
        c.ListIndex = -1;
        // Only the grid that holds the collider needs refilling, and its Body tells which one, so
        // this runs before Body is cleared.
        if (c.Body != null)
        {
            c.Body.Colliders.Remove(c);
            _bodyGrid.Dirty = true;
        }
        else
        {
            _staticGrid.Dirty = true;
        }
        c.Body = null;
        _attachmentsDirty = true;
        // The pairs go without an exit event. Left in place, they would go unstamped in the next
        // FindPairs and be queued as exits.
        DropPairs(c);
    }

    internal void Register(Rigidbody b)
    {
        if (b.Owner == this) return;
        b.Owner = this;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        // A new body can claim colliders registered long before it, so the next Sync has to look
        // up every collider's body again.
        _attachmentsDirty = true;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.Owner != this) return;
        // The last body fills the freed slot, so removal needs no shifting but does not keep the
        // list's order. The moved body gets its new index before this one is set to -1, which also
        // comes out right when both are the same body.
        var last = _bodies[^1];
        _bodies[b.ListIndex] = last;
        last.ListIndex = b.ListIndex;
        _bodies.RemoveAt(_bodies.Count - 1);
        b.Owner = null;
        b.ListIndex = -1;
        // Colliders still point at this body until the next Sync, where FindBody skips it because
        // its Owner is null and finds another parent body or none.
        _attachmentsDirty = true;
    }

    /// <summary>
    /// Removes in constant time by moving the last collider into the gap. With [A, B, C] and index
    /// 0 the list becomes [C, B], and C's ListIndex becomes 0.
    /// </summary>
    private static void RemoveAt(List<Collider> list, int index)
    {
        var last = list[^1];
        list[index] = last;
        last.ListIndex = index;
        list.RemoveAt(list.Count - 1);
    }

    private void DropPairs(Collider c)
    {
        // Keys are gathered first and removed afterwards, so the dictionary is not changed while
        // it is being enumerated.
        _dropped.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.A == c || kv.Value.B == c) _dropped.Add(kv.Key);
        for (var i = 0; i < _dropped.Count; i++) _pairs.Remove(_dropped[i]);
        _dropped.Clear();
    }

    // ---- stepping ----

    /// <summary>One fixed step of <paramref name="dt"/> seconds; the frame loop calls this.</summary>
    public void Step(float dt)
    {
        Sync();
        for (var i = 0; i < _bodies.Count; i++) Move(_bodies[i], dt);
        SyncMoved();
        FindPairs();
        Dispatch();
    }

    /// <summary>Brings attachments, world shapes and both grids up to date with the scene.</summary>
    private void Sync()
    {
        var attachmentsChanged = _attachmentsDirty;
        _attachmentsDirty = false;
        // Bodies are looked up again whenever the hierarchy changed (a re-parent under another body
        // is noticed without a hook of its own); while nothing moved in it, the walk would find the same.
        // Nor would it for a collider whose transform kept its version: a re-parent of it or of any
        // object above it bumps that, and bodies coming and going change the attachments.
        var lookAll = attachmentsChanged;
        var hierarchyChanged = _seenHierarchy != _world.HierarchyVersion;
        _seenHierarchy = _world.HierarchyVersion;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var body = c.Body;
            if (lookAll || (hierarchyChanged && c.Transform.Version != c.BodyCheckedVersion))
            {
                body = FindBody(c);
                c.BodyCheckedVersion = c.Transform.Version;
            }
            if (body != c.Body)
            {
                c.Body = body;
                attachmentsChanged = true;
            }
            if (c.RefreshShape())
            {
                if (c.Body == null) _staticGrid.Dirty = true;
                else _bodyGrid.Dirty = true;
            }
        }
        if (attachmentsChanged)
        {
            for (var i = 0; i < _bodies.Count; i++) _bodies[i].Colliders.Clear();
            _staticColliders.Clear();
            _bodyColliders.Clear();
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.Body == null) _staticColliders.Add(c);
                else
                {
                    c.Body.Colliders.Add(c);
                    _bodyColliders.Add(c);
                }
            }
            _staticGrid.Dirty = _bodyGrid.Dirty = true;
        }
        if (_staticGrid.Dirty) _staticGrid.Fill(_staticColliders);
        if (_bodyGrid.Dirty) _bodyGrid.Fill(_bodyColliders);
    }

    /// <summary>
    /// <see cref="Sync"/> after the bodies moved: moving calls no hook, so nothing was registered,
    /// re-parented or switched, and only colliders that ride on a body can have moved.
    /// </summary>
    private void SyncMoved()
    {
        if (_attachmentsDirty || _seenHierarchy != _world.HierarchyVersion || _staticGrid.Dirty)
        {
            Sync();
            return;
        }
        for (var i = 0; i < _bodyColliders.Count; i++)
            if (_bodyColliders[i].RefreshShape()) _bodyGrid.Dirty = true;
        if (_bodyGrid.Dirty) _bodyGrid.Fill(_bodyColliders);
    }

    /// <summary>
    /// Walks from the collider's own object up through its parents, so the nearest body wins. A
    /// body without an Owner is not registered and is passed over, leaving its colliders to a body
    /// further up or static.
    /// </summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Owner: not null } rb) return rb;
        }
        return null;
    }

    private void Move(Rigidbody body, float dt)
    {
        var tr = body.Transform;
        var constraints = body.Constraints;
        if (body.HasMoveTarget)
        {
            body.HasMoveTarget = false;
            tr.Position = body.MoveTarget;
        }
        if (body.HasRotationTarget)
        {
            body.HasRotationTarget = false;
            tr.Rotation = body.RotationTarget;
        }
        if (body.IsKinematic) return;

        var v = body.Velocity;
        if (body.UseGravity) v += Gravity * dt;
        if (body.LinearDamping > 0) v /= 1f + body.LinearDamping * dt;
        v = Constrain(v, constraints, positional: true);

        var w = body.AngularVelocity;
        if (body.AngularDamping > 0) w /= 1f + body.AngularDamping * dt;
        w = Constrain(w, constraints, positional: false);
        body.AngularVelocity = w;
        var angle = w.Length() * dt;
        if (angle > 1e-7f) tr.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / (angle / dt), angle) * tr.Rotation);

        var start = tr.Position;
        var pos = start + v * dt;
        if (pos != start) tr.Position = pos;

        var planar = (constraints & RigidbodyConstraints.FreezePositionY) != 0;
        var wanted = v;
        var push = Slide(body, ref v, planar);
        if (planar && _corner.Found)
        {
            // Pressed into a box's corner: it slips round it as it would along the face it is least
            // pushed against, rather than balancing on the corner's tip.
            var slip = CornerSlip(wanted, ref v, dt);
            if (slip != Vector3.Zero)
            {
                push += slip;
                tr.Position = pos + push;
                push += Slide(body, ref v, planar);
            }
        }
        if (push != Vector3.Zero) tr.Position = pos + push;
        body.Velocity = v;
    }

    /// <summary>Sides of a box's corner closer to square than this (in the sine of the angle) count as its face.</summary>
    public const float CornerSlope = 0.02f;

    // The first corner of an upright box a planar body was pushed off in this step's slide.
    private (bool Found, Vector3 Normal, Vector3 SideX, Vector3 SideZ) _corner;

    /// <summary>
    /// Where a body pushed against a box's vertical edge goes on: round the edge, at the speed it
    /// would keep sliding along the nearer of the two faces (the one its push is least against).
    /// A rounded corner alone would give it only what is left of its push across the edge's normal,
    /// nothing when it meets the edge head-on. Returns the extra way to go this step.
    /// </summary>
    private Vector3 CornerSlip(Vector3 wanted, ref Vector3 v, float dt)
    {
        var (_, n, sideX, sideZ) = _corner;
        var flat = new Vector3(wanted.X, 0, wanted.Z);
        var fx = sideX * MathF.Sign(Vector3.Dot(n, sideX));
        var fz = sideZ * MathF.Sign(Vector3.Dot(n, sideZ));
        var face = Vector3.Dot(flat, fx) >= Vector3.Dot(flat, fz) ? fx : fz;
        var intoFace = Vector3.Dot(flat, face);
        var alongFace = intoFace < 0 ? flat - face * intoFace : flat;
        var intoEdge = Vector3.Dot(flat, n);
        var roundEdge = intoEdge < 0 ? flat - n * intoEdge : flat;
        var keep = alongFace.Length();
        if (keep <= roundEdge.Length() + 1e-4f) return Vector3.Zero;
        var tangent = new Vector3(-n.Z, 0, n.X);
        if (Vector3.Dot(tangent, alongFace) < 0) tangent = -tangent;
        v = tangent * keep + new Vector3(0, v.Y, 0);
        // The slide already took it round the edge by what the rounded corner left it; the rest now.
        return tangent * ((keep - MathF.Max(0f, Vector3.Dot(roundEdge, tangent))) * dt);
    }

    private void NoteCorner(in WorldShape box, Vector3 flatNormal)
    {
        if (_corner.Found || box.IsRound || MathF.Abs(box.AxisY.Y) < 0.99f) return;
        var sideX = Vector3.Normalize(new Vector3(box.AxisX.X, 0, box.AxisX.Z));
        var sideZ = Vector3.Normalize(new Vector3(box.AxisZ.X, 0, box.AxisZ.Z));
        if (MathF.Abs(Vector3.Dot(flatNormal, sideX)) < CornerSlope || MathF.Abs(Vector3.Dot(flatNormal, sideZ)) < CornerSlope) return;
        _corner = (true, flatNormal, sideX, sideZ);
    }

    /// <summary>
    /// Zeroes the frozen components. The positional flag picks which set of freeze bits to read, so
    /// one method serves both linear and angular velocity.
    /// </summary>
    private static Vector3 Constrain(Vector3 v, RigidbodyConstraints c, bool positional)
    {
        if (c == RigidbodyConstraints.None) return v;
        var x = positional ? RigidbodyConstraints.FreezePositionX : RigidbodyConstraints.FreezeRotationX;
        var y = positional ? RigidbodyConstraints.FreezePositionY : RigidbodyConstraints.FreezeRotationY;
        var z = positional ? RigidbodyConstraints.FreezePositionZ : RigidbodyConstraints.FreezeRotationZ;
        if ((c & x) != 0) v.X = 0;
        if ((c & y) != 0) v.Y = 0;
        if ((c & z) != 0) v.Z = 0;
        return v;
    }

    /// <summary>Pushes the body's solid colliders out of solid statics; returns the total push.</summary>
    private Vector3 Slide(Rigidbody body, ref Vector3 v, bool planar)
    {
        var cols = body.Colliders;
        var any = false;
        for (var i = 0; i < cols.Count; i++)
        {
            if (cols[i].IsTrigger) continue;
            if (cols[i].RefreshShape()) _bodyGrid.Dirty = true;
            any = true;
        }
        _corner = default;
        if (!any) return Vector3.Zero;

        var push = Vector3.Zero;
        for (var iter = 0; iter < SolverIterations; iter++)
        {
            var moved = false;
            for (var i = 0; i < cols.Count; i++)
            {
                var a = cols[i];
                if (a.IsTrigger) continue;
                var shape = a.Shape;
                shape.Translate(push);
                _candidates.Clear();
                _staticGrid.Query(shape.Min, shape.Max, _candidates, ++_queryStamp);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    var b = _candidates[k];
                    if (b.IsTrigger || !shape.BoundsOverlap(b.Shape)) continue;
                    if (!ShapeMath.Contact(shape, b.Shape, out var n, out var depth) || depth <= 1e-5f) continue;
                    if (planar)
                    {
                        // Top-down bodies only leave walls sideways, never through the floor.
                        var flat = new Vector3(n.X, 0, n.Z);
                        var len = flat.Length();
                        if (len < 0.1f) continue;
                        n = flat / len;
                        depth /= len;
                        NoteCorner(b.Shape, n);
                    }
                    var step = n * depth;
                    push += step;
                    shape.Translate(step);
                    var into = Vector3.Dot(v, n);
                    if (into < 0) v -= n * into;
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return push;
    }

    private void FindPairs()
    {
        // The counter is raised first, so a new pair's default stamp of 0 is already older than
        // the first step's 1.
        var stamp = ++_pairStamp;
        // Starting from the bodies' colliders is enough, since two static colliders never pair.
        for (var bi = 0; bi < _bodies.Count; bi++)
        {
            var cols = _bodies[bi].Colliders;
            for (var i = 0; i < cols.Count; i++)
            {
                var a = cols[i];
                ref readonly var sa = ref a.Shape;
                _candidates.Clear();
                var qs = ++_queryStamp;
                _staticGrid.Query(sa.Min, sa.Max, _candidates, qs);
                _bodyGrid.Query(sa.Min, sa.Max, _candidates, qs);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    var b = _candidates[k];
                    if (!a.IsTrigger && !b.IsTrigger) continue;
                    // Skips the collider itself and others on its body. Two bodies find each other
                    // from both sides, so only the lower id goes on. A static partner is found
                    // from the body's side alone and must be kept whatever its id.
                    if (b.Body != null && (b.Body == a.Body || b.Id < a.Id)) continue;
                    if (!ShapeMath.Overlaps(sa, b.Shape)) continue;
                    // The lower id fills the upper 32 bits, so a pair has one key whichever side
                    // found it. Ids 3 and 7 give 3 * 2^32 + 7 in either order.
                    var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                    // One lookup finds or adds the entry and allows it to be changed in place. The
                    // reference holds only while nothing is added to or removed from _pairs, so
                    // keep such calls out of this block.
                    ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var existed);
                    if (!existed)
                    {
                        pair.A = a;
                        pair.B = b;
                        _enters.Add(pair);
                    }
                    pair.Stamp = stamp;
                }
            }
        }
        _stale.Clear();
        foreach (var kv in _pairs)
        {
            // An old stamp means the pair was not found in this step: the shapes parted, or
            // neither side is a trigger any more, for example.
            if (kv.Value.Stamp == stamp) continue;
            _stale.Add(kv.Key);
            _exits.Add(kv.Value);
        }
        for (var i = 0; i < _stale.Count; i++) _pairs.Remove(_stale[i]);
        _stale.Clear();
    }

    private void Dispatch()
    {
        try
        {
            // A hook may switch a collider off; its later events are dropped with its pairs.
            for (var i = 0; i < _exits.Count; i++)
            {
                var p = _exits[i];
                if (p.A.IsRegistered && p.B.IsRegistered) Raise(p.A, p.B, enter: false);
            }
            for (var i = 0; i < _enters.Count; i++)
            {
                var p = _enters[i];
                if (p.A.IsRegistered && p.B.IsRegistered) Raise(p.A, p.B, enter: true);
            }
        }
        finally
        {
            // Cleared even when something throws, or the next step would deliver these events
            // again.
            _exits.Clear();
            _enters.Clear();
        }
    }

    /// <summary>
    /// Tells both sides, each receiving the other's collider. A body on a parent object hears of it
    /// too, but when it shares the collider's object that object is told only once.
    /// </summary>
    private void Raise(Collider a, Collider b, bool enter)
    {
        RaiseOn(a.SceneObject, b, enter);
        if (a.Body != null && a.Body.SceneObject != a.SceneObject) RaiseOn(a.Body.SceneObject, b, enter);
        RaiseOn(b.SceneObject, a, enter);
        if (b.Body != null && b.Body.SceneObject != b.SceneObject) RaiseOn(b.Body.SceneObject, a, enter);
    }

    private void RaiseOn(SceneObject obj, Collider other, bool enter)
    {
        var comps = obj.Components;
        // Works on a copy of the component list, because a hook may add or remove components while
        // the loop runs.
        _receivers.Clear();
        for (var i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            // Checked just before each call, since an earlier hook may have disabled or destroyed
            // this one.
            if (!r.IsActiveAndEnabled || r.IsDestroyed || r is Collider) continue;
            try
            {
                if (enter) r.OnTriggerEnter(other);
                else r.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                // A throwing hook is logged and the others still get their event.
                _world.LogHookFault(r, e);
            }
        }
        _receivers.Clear();
    }

    // ---- queries ----

    /// <summary>Whether the two colliders' shapes intersect where they stand now.</summary>
    public bool Overlaps(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        return a.Overlaps(b);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere;
    /// returns how many. A <paramref name="tag"/> matches the collider's object or its body's object.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, string? tag = null, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        var shape = WorldShape.Sphere(center, radius);
        return Overlap(shape, results, tag, layerMask, triggers);
    }

    /// <summary>Like <see cref="OverlapSphere"/> for an oriented box given by its half extents.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, string? tag = null, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        var shape = WorldShape.Box(center, rotation, halfExtents);
        return Overlap(shape, results, tag, layerMask, triggers);
    }

    /// <summary>Like <see cref="OverlapSphere"/> for a capsule between two cap centres.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results, string? tag = null, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        var shape = WorldShape.Capsule(point0, point1, radius);
        return Overlap(shape, results, tag, layerMask, triggers);
    }

    private int Overlap(in WorldShape shape, List<Collider> results, string? tag, int layerMask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // Scripts may have moved objects since the last step, so shapes and grids are brought up
        // to date before searching.
        Sync();
        _queryCandidates.Clear();
        var qs = ++_queryStamp;
        _staticGrid.Query(shape.Min, shape.Max, _queryCandidates, qs);
        _bodyGrid.Query(shape.Min, shape.Max, _queryCandidates, qs);
        for (var i = 0; i < _queryCandidates.Count; i++)
        {
            var c = _queryCandidates[i];
            if (!Passes(c, tag, layerMask, triggers)) continue;
            // The grids only narrow the search by bounds; this exact test decides. Results come in
            // the order the grids gave them, not by distance.
            if (ShapeMath.Overlaps(c.Shape, shape)) results.Add(c);
        }
        _queryCandidates.Clear();
        return results.Count;
    }

    private static bool Passes(Collider c, string? tag, int layerMask, QueryTriggers triggers)
    {
        if (triggers == QueryTriggers.Ignore && c.IsTrigger) return false;
        // Layer 3 tests bit 8 of the mask. Only the low five bits of Layer count, so 33 is treated
        // as 1.
        if ((layerMask & (1 << (c.Layer & 31))) == 0) return false;
        if (tag != null && c.SceneObject.Tag != tag && (c.Body == null || c.Body.SceneObject.Tag != tag)) return false;
        return true;
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. Triggers are ignored
    /// unless asked for; colliders the ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        Sync();
        var origin = ray.Origin;
        var dir = ray.Direction;
        // A zero direction component gives an infinite inverse, not an exception, as these are
        // floats.
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        // Goes through every collider and not the grids, so the cost grows with the collider
        // count. Each hit lowers best, so later colliders are tested only up to that distance and
        // the cheap bounds test rejects more of them.
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Passes(c, null, layerMask, triggers)) continue;
            ref readonly var s = ref c.Shape;
            if (!ShapeMath.RayHitsBounds(origin, inv, s.Min, s.Max, best)) continue;
            if (!ShapeMath.Raycast(s, origin, dir, best, out var d, out var n)) continue;
            best = d;
            bestCollider = c;
            bestNormal = n;
        }
        hit = bestCollider != null ? new RaycastHit(bestCollider, ray.GetPoint(best), bestNormal, best) : default;
        return bestCollider != null;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// A struct, so the enter and exit lists hold their own copies and can still be delivered after
    /// the entry has left _pairs.
    /// </summary>
    private struct Pair
    {
        public Collider A;
        public Collider B;
        public int Stamp;
    }
}
