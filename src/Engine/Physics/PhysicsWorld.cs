using System.Numerics;
using Engine.Collections;
using Engine.Core;
using Engine.Scene;

namespace Engine.Physics;

/// <summary>
/// Colliders, triggers and queries of one engine instance, and the step that moves characters and rigid bodies.
/// <para>
/// Every physics step (after FixedUpdate and the physics-step stream) the world lets airborne character movers
/// fall, moves the rigid bodies and ragdolls, and then reports trigger entries: when a trigger and another
/// collider begin to overlap, the components of both objects get <c>OnTriggerEnter</c> with the other collider,
/// once per entry. Colliders that are disabled, on inactive objects, or on layers that do not collide take no
/// part, and neither do pairs where no component of either object takes trigger entries (a crowd of trigger
/// volumes pressing on each other costs no overlap tests). Queries see the colliders as they stand at the moment of the call.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    /// <summary>A layer mask holding every layer.</summary>
    public const int AllLayers = ~0;

    public const int LayerCount = 32;

    private static readonly Comparison<Collider> ById = static (a, b) => a.Id.CompareTo(b.Id);
    private static readonly Comparison<TriggerPair> PairOrder = static (a, b) =>
        a.IdA != b.IdA ? a.IdA.CompareTo(b.IdA) : a.IdB.CompareTo(b.IdB);

    private readonly EngineRuntime _runtime;
    private readonly SpatialHash _grid = new(4f);
    private readonly List<Collider> _dirty = new();
    private readonly uint[] _matrix = new uint[LayerCount];
    private readonly List<Collider> _triggerScratch = new();
    private readonly List<Collider> _queryScratch = new();
    private readonly List<Collider> _componentScratch = new();
    private readonly HashSet<SceneObject> _seenObjects = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _solidScratch = new();
    private readonly List<TriggerPair> _entered = new();
    private HashSet<long> _pairs = new();
    private HashSet<long> _previousPairs = new();
    private int _nextId;

    internal PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        Array.Fill(_matrix, uint.MaxValue);
    }

    /// <summary>Every enabled collider, in the order they were enabled.</summary>
    public SlotList<Collider> Colliders { get; } = new();

    /// <summary>Enabled character movers.</summary>
    public SlotList<CharacterMover> Movers { get; } = new();

    /// <summary>Enabled rigid bodies.</summary>
    public SlotList<Rigidbody> Bodies { get; } = new();

    /// <summary>Enabled ragdolls.</summary>
    public SlotList<Ragdoll> Ragdolls { get; } = new();

    /// <summary>Acceleration of falling bodies and airborne characters, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Edge length of the cells of the spatial hash; a good size is a little above a typical collider.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            _grid.SetCellSize(value);
            foreach (var c in Colliders)
            {
                _grid.Remove(c);
                MarkDirty(c);
            }
        }
    }

    /// <summary>Number of grid cells in use and of colliders too big for the grid (for diagnostics).</summary>
    public (int Cells, int Large) GridStats => (_grid.CellCount, _grid.LargeCount);

    // ---- layers ----

    /// <summary>Sets whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide and trigger each other.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _matrix[a] |= 1u << b;
            _matrix[b] |= 1u << a;
        }
        else
        {
            _matrix[a] &= ~(1u << b);
            _matrix[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return LayersCollide(a, b);
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with; pass it to a query to ask "as" that layer.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)_matrix[layer]);
    }

    /// <summary>The mask holding just these layers.</summary>
    public static int MaskOf(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (var l in layers)
        {
            CheckLayer(l);
            mask |= 1 << l;
        }
        return mask;
    }

    internal bool LayersCollide(int a, int b) => (_matrix[a & 31] & (1u << (b & 31))) != 0;

    private static bool InMask(int layerMask, int layer) => (layerMask & (1 << (layer & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), $"Layers run from 0 to 31, not {layer}.");
    }

    // ---- registration and keeping shapes current ----

    internal void Add(Collider c)
    {
        if (c.Id != 0) return;
        c.World = this;
        c.Id = ++_nextId;
        c.PairId = c.Id;
        Colliders.Add(c);
        var watch = c.Transform.PhysicsWatch ??= new ColliderWatch();
        watch.Colliders.Add(c);
        MarkDirty(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Id == 0) return;
        Colliders.Remove(c);
        _grid.Remove(c);
        c.Transform.PhysicsWatch?.Colliders.Remove(c);
        c.Id = 0;
        c.PairId = 0;
    }

    /// <summary>Forgets what the collider overlaps, so that it enters again whatever it touches.</summary>
    internal void RenewPairs(Collider c) => c.PairId = ++_nextId;

    internal void MarkDirty(Collider c)
    {
        if (c.InDirty) return;
        c.InDirty = true;
        _dirty.Add(c);
    }

    /// <summary>Brings the shapes and grid cells of every collider that moved since the last call up to date.</summary>
    public void SyncTransforms()
    {
        var dirty = _dirty;
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            c.InDirty = false;
            if (c.Id == 0) continue;
            c.Shape = c.ComputeShape();
            c.CachedBounds = c.Shape.Bounds;
            _grid.Update(c);
        }
        dirty.Clear();
    }

    // ---- queries ----

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders that touch or reach into the sphere,
    /// in the order they were enabled, and returns how many there are. Shapes are tested exactly.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (!(radius >= 0f) || !IsFinite(center)) return 0;
        SyncTransforms();
        var scratch = _queryScratch;
        scratch.Clear();
        _grid.Query(new Bounds(center - new Vector3(radius), center + new Vector3(radius)), scratch, Colliders);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.IsTrigger && !includeTriggers) continue;
            if (!InMask(layerMask, c.Layer)) continue;
            if (c.SceneObject.IsGoing) continue;
            if (Geometry.SphereOverlaps(center, radius, c.Shape)) results.Add(c);
        }
        scratch.Clear();
        SortById(results);
        return results.Count;
    }

    /// <summary>Whether any collider touches or reaches into the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = _componentScratch;
        bool any = OverlapSphere(center, radius, list, layerMask, includeTriggers) > 0;
        list.Clear();
        return any;
    }

    /// <summary>
    /// Like <see cref="OverlapSphere"/>, but collects the first component of type <typeparamref name="T"/> (a class or
    /// an interface) of each object whose collider reaches into the sphere; each object once, in collider order.
    /// </summary>
    public int OverlapSphereComponents<T>(Vector3 center, float radius, List<T> results, int layerMask = AllLayers, bool includeTriggers = true)
        where T : class
    {
        results.Clear();
        var list = _componentScratch;
        OverlapSphere(center, radius, list, layerMask, includeTriggers);
        _seenObjects.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var obj = list[i].SceneObject;
            if (!_seenObjects.Add(obj)) continue;
            var t = obj.GetComponent<T>();
            if (t != null) results.Add(t);
        }
        _seenObjects.Clear();
        list.Clear();
        return results.Count;
    }

    /// <summary>The first collider a ray meets within <paramref name="maxDistance"/>; a collider the ray starts inside is not met.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !IsFinite(origin) || !(maxDistance >= 0f)) return false;
        var dir = direction / len;
        float max = MathF.Min(maxDistance, 1e5f);
        SyncTransforms();
        var end = origin + dir * max;
        var scratch = _queryScratch;
        scratch.Clear();
        _grid.Query(new Bounds(Vector3.Min(origin, end), Vector3.Max(origin, end)), scratch, Colliders);
        float best = float.MaxValue;
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.IsTrigger && !includeTriggers) continue;
            if (!InMask(layerMask, c.Layer)) continue;
            if (!Raycasts.Raycast(origin, dir, max, c.Shape, out float t, out var n)) continue;
            if (t < best || (t == best && c.Id < hit.Collider.Id))
            {
                best = t;
                hit = new RaycastHit(c, origin + dir * t, n, t);
            }
        }
        scratch.Clear();
        return best != float.MaxValue;
    }

    /// <summary>
    /// The solid colliders near <paramref name="b"/> that a character or body on <paramref name="layer"/> bumps
    /// into: no triggers, nothing in <paramref name="ownTree"/>, nothing that moves by physics itself.
    /// </summary>
    internal List<Collider> GatherSolids(Bounds b, int layer, Transform? ownTree)
    {
        var list = _solidScratch;
        list.Clear();
        _grid.Query(b, list, Colliders);
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsTrigger || !LayersCollide(layer, c.Layer)) continue;
            if (ownTree != null && IsInTree(c.Transform, ownTree)) continue;
            if (MovesByItself(c.SceneObject)) continue;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
        return list;
    }

    /// <summary>Whether a ray meets a solid collider that a character or body on <paramref name="layer"/> would stand on.</summary>
    internal bool SolidAlong(Vector3 origin, Vector3 direction, float maxDistance, int layer, Transform? ownTree)
    {
        var end = origin + direction * maxDistance;
        var solids = GatherSolids(new Bounds(Vector3.Min(origin, end), Vector3.Max(origin, end)), layer, ownTree);
        for (int i = 0; i < solids.Count; i++)
        {
            if (Raycasts.Raycast(origin, direction, maxDistance, solids[i].Shape, out _, out _)) return true;
            // A ray that starts inside a shape does not meet it, yet the shape is there.
            if (Geometry.SphereOverlaps(origin, 0f, solids[i].Shape)) return true;
        }
        return false;
    }

    private static bool IsInTree(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (p == root) return true;
        }
        return false;
    }

    private static bool MovesByItself(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CharacterMover m && m.IsActiveAndEnabled) return true;
            if (c is Rigidbody r && !r.IsKinematic && r.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private static void SortById(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            if (list[i - 1].Id > list[i].Id)
            {
                list.Sort(ById);
                return;
            }
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- the physics step ----

    void IEngineSystem.PhysicsStep(float dt) => Step(dt);

    /// <summary>One physics step: characters fall, bodies move, then trigger entries are reported.</summary>
    internal void Step(float dt)
    {
        SyncTransforms();
        foreach (var m in Movers) m.PhysicsTick(this, dt);
        foreach (var r in Ragdolls) r.Step(this, dt);
        foreach (var b in Bodies)
        {
            if (b.Ragdoll == null) b.StepAlone(this, dt);
        }
        SyncTransforms();
        DetectTriggers();
        DispatchTriggers();
    }

    private void DetectTriggers()
    {
        (_pairs, _previousPairs) = (_previousPairs, _pairs);
        _pairs.Clear();
        _entered.Clear();
        var scratch = _triggerScratch;
        foreach (var t in Colliders)
        {
            if (!t.IsTrigger) continue;
            scratch.Clear();
            _grid.Query(t.CachedBounds, scratch, Colliders);
            int layer = t.Layer;
            bool listens = Listens(t);
            for (int i = 0; i < scratch.Count; i++)
            {
                var c = scratch[i];
                if (c == t || c.SceneObject == t.SceneObject) continue;
                if (!LayersCollide(layer, c.Layer)) continue;
                // Nobody on either side hears of this pair's entry: no need to know whether it touches.
                if (!listens && !Listens(c)) continue;
                long key = c.PairId < t.PairId ? ((long)c.PairId << 32) | (uint)t.PairId : ((long)t.PairId << 32) | (uint)c.PairId;
                if (_pairs.Contains(key)) continue; // two triggers: already seen from the other one
                if (!Geometry.Overlap(t.Shape, c.Shape)) continue;
                _pairs.Add(key);
                // What is on its way out this frame (a torn-down level) meets nothing new.
                if (!_previousPairs.Contains(key) && !t.SceneObject.IsGoing && !c.SceneObject.IsGoing) _entered.Add(new TriggerPair(t, c, t.PairId, c.PairId));
            }
        }
        scratch.Clear();
    }

    /// <summary>Whether a component of the collider's object takes trigger entries (switched on or not).</summary>
    private static bool Listens(Collider c)
    {
        var obj = c.SceneObject;
        if (c.ListensAsOf == obj.ComponentsChanged) return c.Listens;
        bool listens = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if ((comps[i].Hooks & ComponentHooks.TriggerEnter) != 0) listens = true;
        }
        c.Listens = listens;
        c.ListensAsOf = obj.ComponentsChanged;
        return listens;
    }

    private void DispatchTriggers()
    {
        if (_entered.Count == 0) return;
        if (_entered.Count > 1) _entered.Sort(PairOrder);
        // Callbacks may disable, destroy or spawn colliders; a pair whose collider was switched off meanwhile is skipped.
        for (int i = 0; i < _entered.Count; i++)
        {
            var p = _entered[i];
            if (!p.StillValid) continue;
            Send(p.A, p.B);
            if (!p.StillValid) continue;
            Send(p.B, p.A);
        }
        _entered.Clear();
    }

    private void Send(Collider self, Collider other)
    {
        var comps = self.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Hooks & ComponentHooks.TriggerEnter) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                c.OnTriggerEnter(other);
            }
            catch (Exception ex)
            {
                _runtime.Log.Exception(ex);
            }
        }
    }

    public override string ToString() => $"{Colliders.Count} colliders in {_runtime.Scenes.SceneCount} scenes";

    private readonly record struct TriggerPair(Collider A, Collider B, int IdA, int IdB)
    {
        public bool StillValid => A.PairId == IdA && B.PairId == IdB;
    }
}
