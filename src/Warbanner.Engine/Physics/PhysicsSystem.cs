using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Physics;

/// <summary>
/// The world's physics. Every fixed step it flies the dynamic bodies, then finds which colliders touch and
/// reports trigger contacts: a pair counts when at least one of the two is a trigger, at least one moves with
/// a rigid body and the layer matrix lets their layers meet. Moving bodies are swept from where they were at
/// the last step, so a fast arrow cannot pass through a unit between two steps.
/// <para>
/// Events go to the behaviours of both objects, each getting the other collider: exits first, then enters,
/// each in the engine's order. A collider that is disabled, or whose object is destroyed or deactivated,
/// ends its contacts at the next step: the exit goes to every side whose behaviours are still active, so the
/// survivor of a destroyed object hears of it and the destroyed object does not.
/// </para>
/// </summary>
public sealed partial class PhysicsSystem : SceneSystem
{
    /// <summary>Bit mask that lets every layer through.</summary>
    public const int AllLayers = ~0;

    public static readonly Vector3 StandardGravity = new(0f, -9.81f, 0f);

    private const float DefaultCellSize = 4f;
    private const int LayerCount = 32;
    private const int InitialContactCapacity = 1024;

    private static readonly Comparison<ContactPair> PairOrder = ContactPair.Compare;

    private readonly List<Collider?> slots = new();
    private readonly List<int> freeSlots = new();
    private readonly List<int> slotsToFree = new();
    private readonly SlotList<Rigidbody> bodies = new(static b => ref b.BodyIndex);
    private readonly uint[] layerMatrix = new uint[LayerCount];
    private readonly List<ContactPair> contacts = new(InitialContactCapacity);
    private readonly HashSet<ulong> contactKeys = new(InitialContactCapacity);
    private readonly List<ContactPair> found = new(InitialContactCapacity);
    private readonly HashSet<ulong> foundKeys = new(InitialContactCapacity);
    private readonly List<ContactPair> exits = new(InitialContactCapacity);
    private readonly List<ContactPair> enters = new(InitialContactCapacity);
    private readonly List<Collider> subtreeColliders = new();
    private readonly List<Collider> sweepRestarts = new();

    // Solid and trigger colliders are filed apart: a solid body only ever needs to look for triggers.
    private readonly BroadphaseGrid solids = new(DefaultCellSize);
    private readonly BroadphaseGrid triggers = new(DefaultCellSize);
    private Proxy[] proxies = new Proxy[256];
    private SweepState[] sweeps = new SweepState[256];
    private int stamp;
    private int lastBodyId;

    // The layers filed in the trigger grid at the last step: a mover whose layer meets none of them (an arrow among
    // arrows) need not look there at all.
    private uint triggerLayers;

    public PhysicsSystem()
    {
        Array.Fill(layerMatrix, uint.MaxValue);
        SetLayersCollide(PhysicsLayer.Projectile, PhysicsLayer.Projectile, false);
    }

    /// <summary>Pull on dynamic bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = StandardGravity;

    /// <summary>Side of a broadphase cell on the ground plane; a few unit widths works best.</summary>
    public float CellSize
    {
        get => solids.CellSize;
        set
        {
            if (value <= 0f || !float.IsFinite(value) || value.Equals(solids.CellSize))
            {
                return;
            }

            solids.CellSize = value;
            triggers.CellSize = value;
            RefileAll();
        }
    }

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => contacts.Count;

    /// <summary>Exact shape tests the last step needed after the grid and bounds had sorted pairs out.</summary>
    public int LastStepShapeTests { get; private set; }

    public static int MaskOf(PhysicsLayer layer) => 1 << (int)layer;

    public static int MaskOf(PhysicsLayer first, PhysicsLayer second) => MaskOf(first) | MaskOf(second);

    public static int MaskOf(PhysicsLayer first, PhysicsLayer second, PhysicsLayer third) =>
        MaskOf(first) | MaskOf(second) | MaskOf(third);

    public bool LayersCollide(PhysicsLayer a, PhysicsLayer b) => ((layerMatrix[(int)a & 31] >> ((int)b & 31)) & 1u) != 0;

    public void SetLayersCollide(PhysicsLayer a, PhysicsLayer b, bool collide)
    {
        var ia = (int)a & 31;
        var ib = (int)b & 31;
        if (collide)
        {
            layerMatrix[ia] |= 1u << ib;
            layerMatrix[ib] |= 1u << ia;
        }
        else
        {
            layerMatrix[ia] &= ~(1u << ib);
            layerMatrix[ib] &= ~(1u << ia);
        }
    }

    /// <summary>Whether the two colliders were touching after the last step.</summary>
    public bool IsTouching(Collider a, Collider b) =>
        a.Slot >= 0 && b.Slot >= 0 && !ReferenceEquals(a, b) && contactKeys.Contains(ContactPair.Of(a, b).Key);

    /// <summary>Fills <paramref name="results"/> with the colliders touching <paramref name="collider"/>, in the engine's order.</summary>
    public int GetContacts(Collider collider, List<Collider> results)
    {
        results.Clear();
        for (var i = 0; i < contacts.Count; i++)
        {
            var pair = contacts[i];
            if (ReferenceEquals(pair.A, collider))
            {
                results.Add(pair.B);
            }
            else if (ReferenceEquals(pair.B, collider))
            {
                results.Add(pair.A);
            }
        }

        results.Sort(ColliderOrder);
        return results.Count;
    }

    internal void Register(Collider collider)
    {
        if (collider.Slot >= 0)
        {
            return;
        }

        int slot;
        if (freeSlots.Count > 0)
        {
            slot = freeSlots[^1];
            freeSlots.RemoveAt(freeSlots.Count - 1);
        }
        else
        {
            slot = slots.Count;
            slots.Add(null);
            if (slot == proxies.Length)
            {
                Array.Resize(ref proxies, proxies.Length * 2);
                Array.Resize(ref sweeps, sweeps.Length * 2);
            }
        }

        proxies[slot] = default;
        sweeps[slot] = new SweepState { Pending = true };

        slots[slot] = collider;
        collider.Slot = slot;
        collider.SortKey = (collider.Owner.CreationIndex * 64) + Math.Min(63, IndexAmongComponents(collider));
        collider.AttachedRigidbody = FindBody(collider.Owner);
        sweepRestarts.Add(collider);
        collider.FiledShapeVersion = -1;
        collider.Cells = CellRange.None;
        ColliderCount++;
    }

    internal void Unregister(Collider collider)
    {
        var slot = collider.Slot;
        if (slot < 0)
        {
            return;
        }

        GridOf(collider.FiledAsTrigger).Remove(slot, collider.Cells);
        slots[slot] = null;
        proxies[slot] = default;

        // The slot stays taken until the next step has ended its contacts, so a pair's slots always name it.
        slotsToFree.Add(slot);
        collider.Slot = -1;
        collider.Cells = CellRange.None;
        ColliderCount--;
    }

    internal void Register(Rigidbody body)
    {
        if (bodies.Contains(body))
        {
            return;
        }

        body.BodyId = ++lastBodyId;
        bodies.Add(body);
        ReattachColliders(body.Owner);
    }

    internal void Unregister(Rigidbody body)
    {
        if (!bodies.Contains(body))
        {
            return;
        }

        bodies.Remove(body);
        ReattachColliders(body.Owner);
    }

    /// <summary>The body's colliders start their next sweep where they are, not where they were.</summary>
    internal void ResetSweep(Rigidbody body)
    {
        body.Owner.GetComponentsInChildren(subtreeColliders, includeInactive: true);
        for (var i = 0; i < subtreeColliders.Count; i++)
        {
            if (ReferenceEquals(subtreeColliders[i].AttachedRigidbody, body))
            {
                RestartSweep(subtreeColliders[i]);
            }
        }

        subtreeColliders.Clear();
    }

    protected internal override void OnFixedStep(float fixedDelta)
    {
        exits.Clear();
        enters.Clear();
        EndRemovedContacts();

        // A battle loses a body or an arrow nearly every step: the holes are closed a quarter of the list at a time.
        bodies.Tidy();
        BeginSweeps();
        Integrate(fixedDelta);
        Sync();
        FindContacts();
        EndSweeps();
        CompareContacts();
        DeliverEvents();
    }

    private static int IndexAmongComponents(Collider collider)
    {
        var components = collider.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], collider))
            {
                return i;
            }
        }

        return 0;
    }

    private static Rigidbody? FindBody(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { BodyIndex: >= 0 } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void ReattachColliders(SceneObject root)
    {
        root.GetComponentsInChildren(subtreeColliders, includeInactive: true);
        for (var i = 0; i < subtreeColliders.Count; i++)
        {
            var collider = subtreeColliders[i];
            if (collider.Slot >= 0)
            {
                collider.AttachedRigidbody = FindBody(collider.Owner);
                RestartSweep(collider);
            }
        }

        subtreeColliders.Clear();
    }

    private void RefileAll()
    {
        solids.Clear();
        triggers.Clear();
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is { } collider)
            {
                collider.Cells = CellRange.None;
                collider.FiledShapeVersion = -1;
            }
        }
    }

    /// <summary>Contacts of colliders that left since the last step end now.</summary>
    private void EndRemovedContacts()
    {
        if (slotsToFree.Count == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < contacts.Count; i++)
        {
            var pair = contacts[i];
            if (ReferenceEquals(slots[pair.SlotA], pair.A) && ReferenceEquals(slots[pair.SlotB], pair.B))
            {
                contacts[kept++] = pair;
                continue;
            }

            contactKeys.Remove(pair.Key);
            exits.Add(pair);
        }

        contacts.RemoveRange(kept, contacts.Count - kept);
        freeSlots.AddRange(slotsToFree);
        slotsToFree.Clear();
    }

    private void RestartSweep(Collider collider)
    {
        if (collider.Slot < 0)
        {
            return;
        }

        sweeps[collider.Slot].Pending = true;
        sweepRestarts.Add(collider);
    }

    private void BeginSweeps()
    {
        for (var i = 0; i < sweepRestarts.Count; i++)
        {
            var collider = sweepRestarts[i];
            if (collider.Slot >= 0)
            {
                collider.RefreshShape();
                ref var sweep = ref sweeps[collider.Slot];
                sweep.Start = collider.Shape.Center;
                sweep.Pending = false;
            }
        }

        sweepRestarts.Clear();
    }

    private void Integrate(float dt)
    {
        var gravityStep = Gravity * dt;
        var count = bodies.Count;
        for (var i = 0; i < count; i++)
        {
            // PERF: prefetch hints; without them the 1,000-unit battle frame is about 11 % slower (battle bench, side by side: 1.69 against 1.50 ms).
            if (i + 8 < count)
            {
                MemoryHint.Soon(bodies[i + 8]);
            }

            var body = bodies[i];
            if (body is null || body.isKinematic || !body.IsActiveAndEnabled)
            {
                continue;
            }

            if (body.useGravity)
            {
                body.velocity += gravityStep;
            }

            if (body.velocity != Vector3.Zero)
            {
                var transform = body.Transform;
                transform.Position += body.velocity * dt;
            }
        }
    }

    /// <summary>Brings every collider's world shape and grid cells up to date with its object.</summary>
    private void Sync()
    {
        var layersOfTriggers = 0u;
        var count = slots.Count;
        for (var i = 0; i < count; i++)
        {
            // PERF: prefetch hints; without them the 1,000-unit battle frame is about 11 % slower (battle bench, side by side: 1.69 against 1.50 ms).
            // The collider eight steps on and the transform of the one four on are fetched while this one is worked on.
            if (i + 8 < count)
            {
                MemoryHint.SoonBoth(slots[i + 8]);
            }

            if (i + 4 < count)
            {
                MemoryHint.SoonBoth(slots[i + 4]?.ShapeTransform);
            }

            var collider = slots[i];
            if (collider is null)
            {
                continue;
            }

            collider.RefreshShape();
            ref readonly var shape = ref collider.Shape;
            ref var proxy = ref proxies[i];
            var bodyId = collider.AttachedBodyId;
            proxy.Min = shape.Min;
            proxy.Max = shape.Max;
            ref var sweep = ref sweeps[i];
            sweep.Center = shape.Center;
            proxy.Motion = bodyId == 0 || sweep.Pending ? Vector3.Zero : sweep.Center - sweep.Start;
            proxy.BodyKey = bodyId;
            proxy.Layer = (byte)((int)collider.layer & 31);
            proxy.Trigger = collider.isTrigger;
            if (proxy.Trigger)
            {
                layersOfTriggers |= 1u << proxy.Layer;
            }

            // A moving body's cells also cover its sweep, so they change when either end does.
            if (collider.FiledShapeVersion == collider.ShapeVersion && collider.FiledAsTrigger == collider.isTrigger &&
                (bodyId == 0 || proxy.Motion == sweep.FiledMotion))
            {
                continue;
            }

            sweep.FiledMotion = proxy.Motion;
            var min = Vector3.Min(shape.Min, shape.Min - proxy.Motion);
            var max = Vector3.Max(shape.Max, shape.Max - proxy.Motion);

            var range = solids.RangeOf(min, max);
            if (!range.SameAs(collider.Cells) || collider.FiledAsTrigger != collider.isTrigger)
            {
                GridOf(collider.FiledAsTrigger).Remove(i, collider.Cells);
                GridOf(collider.isTrigger).Add(i, range);
                collider.Cells = range;
                collider.FiledAsTrigger = collider.isTrigger;
            }

            collider.FiledShapeVersion = collider.ShapeVersion;
        }

        triggerLayers = layersOfTriggers;
    }

    private BroadphaseGrid GridOf(bool trigger) => trigger ? triggers : solids;

    /// <summary>
    /// Only triggers look for partners: a moving trigger searches both grids, a standing one searches the solids
    /// for moving bodies. Solid bodies (the walking units) never search, and each pair is found exactly once.
    /// </summary>
    private void FindContacts()
    {
        found.Clear();
        foundKeys.Clear();
        LastStepShapeTests = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            if (!proxies[i].Trigger || slots[i] is not { Cells.Filed: true } collider)
            {
                continue;
            }

            stamp++;
            var finder = new Finder(collider, proxies[i], layerMatrix[proxies[i].Layer]);
            var cells = collider.Cells;
            if (cells.Large)
            {
                for (var j = 0; j < slots.Count; j++)
                {
                    TryPair(in finder, j);
                }

                continue;
            }

            PairInGrid(in finder, solids, cells);
            if (collider.AttachedRigidbody is not null && (finder.Layers & triggerLayers) != 0)
            {
                PairInGrid(in finder, triggers, cells);
            }
        }
    }

    private void PairInGrid(in Finder finder, BroadphaseGrid grid, in CellRange cells)
    {
        for (var x = cells.MinX; x <= cells.MaxX; x++)
        {
            for (var z = cells.MinZ; z <= cells.MaxZ; z++)
            {
                var items = grid.Items(x, z);
                for (var k = 0; k < items.Length; k++)
                {
                    TryPair(in finder, items[k]);
                }
            }
        }

        var large = grid.Large;
        for (var k = 0; k < large.Count; k++)
        {
            TryPair(in finder, large[k]);
        }
    }

    private void TryPair(in Finder finder, int otherSlot)
    {
        ref var other = ref proxies[otherSlot];
        if (other.Stamp == stamp)
        {
            return;
        }

        // Seen from the other collider, this one moved by the difference of the two motions. Most colliders in
        // the cells stand clear of the mover's sweep, so that is looked at first.
        var motion = finder.Motion - other.Motion;
        var min = Vector3.Min(finder.Min, finder.Min - motion);
        var max = Vector3.Max(finder.Max, finder.Max - motion);
        if (min.X > other.Max.X || max.X < other.Min.X ||
            min.Y > other.Max.Y || max.Y < other.Min.Y ||
            min.Z > other.Max.Z || max.Z < other.Min.Z)
        {
            other.Stamp = stamp;
            return;
        }

        if (otherSlot == finder.Slot || slots[otherSlot] is not { } otherCollider)
        {
            return;
        }

        other.Stamp = stamp;
        if (finder.BodyKey == 0)
        {
            // A standing trigger meets moving solids; moving triggers find it themselves.
            if (other.BodyKey == 0 || other.Trigger)
            {
                return;
            }
        }
        else if (other.BodyKey != 0 && (other.BodyKey == finder.BodyKey || (other.Trigger && otherSlot < finder.Slot)))
        {
            // Parts of one body never meet; two moving triggers meet once, from the lower slot.
            return;
        }

        if (((finder.Layers >> other.Layer) & 1u) == 0)
        {
            return;
        }

        LastStepShapeTests++;
        if (ShapeMath.SweptOverlaps(finder.Collider.Shape, motion, otherCollider.Shape))
        {
            var pair = ContactPair.Of(finder.Collider, otherCollider);
            if (foundKeys.Add(pair.Key))
            {
                found.Add(pair);
            }
        }
    }

    // A collider looking for partners: its slot, box, motion, body and the layers it meets, read once per search
    // for all the colliders its cells hold.
    private readonly struct Finder(Collider collider, in Proxy proxy, uint layers)
    {
        public readonly Collider Collider = collider;
        public readonly int Slot = collider.Slot;
        public readonly Vector3 Min = proxy.Min;
        public readonly Vector3 Max = proxy.Max;
        public readonly Vector3 Motion = proxy.Motion;
        public readonly int BodyKey = proxy.BodyKey;
        public readonly uint Layers = layers;
    }

    private void EndSweeps()
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (proxies[i].BodyKey != 0)
            {
                sweeps[i].Start = sweeps[i].Center;
            }
        }
    }

    private void CompareContacts()
    {
        var kept = 0;
        for (var i = 0; i < contacts.Count; i++)
        {
            var pair = contacts[i];
            if (foundKeys.Contains(pair.Key))
            {
                contacts[kept++] = pair;
            }
            else
            {
                contactKeys.Remove(pair.Key);
                exits.Add(pair);
            }
        }

        contacts.RemoveRange(kept, contacts.Count - kept);
        for (var i = 0; i < found.Count; i++)
        {
            if (!contactKeys.Contains(found[i].Key))
            {
                enters.Add(found[i]);
            }
        }
    }

    private void DeliverEvents()
    {
        exits.Sort(PairOrder);
        enters.Sort(PairOrder);
        for (var i = 0; i < exits.Count; i++)
        {
            var pair = exits[i];
            Deliver(pair.A, pair.B, entered: false);
            Deliver(pair.B, pair.A, entered: false);
        }

        for (var i = 0; i < enters.Count; i++)
        {
            var pair = enters[i];

            // An earlier event of this step may have removed one of the two: then they never met.
            if (!ReferenceEquals(slots[pair.SlotA], pair.A) || !ReferenceEquals(slots[pair.SlotB], pair.B))
            {
                continue;
            }

            contacts.Add(pair);
            contactKeys.Add(pair.Key);
            Deliver(pair.A, pair.B, entered: true);
            Deliver(pair.B, pair.A, entered: true);
        }

        exits.Clear();
        enters.Clear();
    }

    private void Deliver(Collider self, Collider other, bool entered)
    {
        var obj = self.Owner;
        DeliverTo(obj, other, entered);
        var bodyOwner = self.AttachedRigidbody?.Owner;
        if (bodyOwner is not null && !ReferenceEquals(bodyOwner, obj))
        {
            DeliverTo(bodyOwner, other, entered);
        }
    }

    private void DeliverTo(SceneObject obj, Collider other, bool entered)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                continue;
            }

            if (Scene.RethrowBehaviourExceptions)
            {
                Call(behaviour, other, entered);
                continue;
            }

            try
            {
                Call(behaviour, other, entered);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                var hook = entered ? "OnTriggerEnter" : "OnTriggerExit";
                Scene.Log.Error($"{hook} of {behaviour.GetType().Name} on '{obj.Name}' failed: {e}");
            }
        }
    }

    private static void Call(Behaviour behaviour, Collider other, bool entered)
    {
        if (entered)
        {
            behaviour.OnTriggerEnter(other);
        }
        else
        {
            behaviour.OnTriggerExit(other);
        }
    }
}
