using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;

namespace BoltBarrage.Engine;

/// <summary>
/// The colliders of one host, the queries over them, and trigger contacts found each physics step.
/// There are no dynamics: shapes are wherever their transforms are when a query or step reads them.
///
/// A grid over the ground plane (<see cref="ColliderGrid"/>) narrows every query and the contact
/// search to the colliders near what is asked; a collider is placed in it again only when its
/// transform or settings changed, so a step costs in proportion to what moved and what is near.
/// Queries check their candidates in registration order, so they answer exactly as a walk over
/// every collider would, ties and all.
///
/// Contacts: each step finds the pairs whose bounds meet where at least one is a trigger and the
/// layers meet, keeps those that truly overlap in a dictionary keyed by both colliders' registration
/// ids, and sends enter for pairs new this step in order along the axis the colliders are most
/// spread on (the pair that begins first goes first) and exit for known pairs not seen this step
/// (moved apart, disabled, destroyed). Every registration gets a fresh id, so a collider disabled
/// and enabled again between steps leaves its old contacts and enters anew.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>The grid's cell size by default, in world units: about the size of a small enemy.</summary>
    public const float DefaultCellSize = 8f;

    private readonly EngineHost mHost;
    private readonly List<Collider> mColliders = [];
    private readonly List<Collider> mMoved = new(1024);
    private readonly Dictionary<long, Contact> mContacts = new(1024);
    private readonly List<Contact> mEntered = new(256);
    private readonly List<Contact> mExited = new(256);
    private readonly uint[] mLayerContacts = new uint[LayerMask.LayerCount];
    private readonly ColliderGrid mGrid = new(DefaultCellSize);
    // Sized for a busy battle, so steps and queries do not grow them once it is under way.
    private Collider[] mCandidates = new Collider[1024];
    private ColliderPair[] mPairs = new ColliderPair[4096];
    private NewContact[] mNew = new NewContact[1024];
    private int mStep;
    private int mSpreadAxis = 2;
    private int mSpreadStep;
    private const int SpreadSteps = 25;
    private int mNextContactId;

    private static readonly Comparison<Collider> sBySlot = static (a, b) => a.Slot.CompareTo(b.Slot);
    private static readonly Comparison<NewContact> sByBeginning = static (a, b) =>
    {
        var order = a.First.CompareTo(b.First);
        if (order == 0)
        {
            order = a.Second.CompareTo(b.Second);
        }

        return order != 0 ? order : a.Key.CompareTo(b.Key);
    };

    private PhysicsWorld(EngineHost host)
    {
        mHost = host;
        Array.Fill(mLayerContacts, uint.MaxValue);
    }

    /// <summary>The host's world, made (and hooked into its physics steps) on first use.</summary>
    public static PhysicsWorld Of(EngineHost host)
    {
        var world = host.GetService<PhysicsWorld>();
        if (world == null)
        {
            world = new PhysicsWorld(host);
            host.SetService(world);
            host.AddPhysicsStepHook(world.Step);
        }

        return world;
    }

    /// <summary>Whether queries see triggers when they do not say (on by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => mColliders.Count;

    /// <summary>Trigger contacts that held at the last step.</summary>
    public int ContactCount => mContacts.Count;

    /// <summary>Pairs whose bounds the last step compared while looking for contacts.</summary>
    public int PairsChecked { get; private set; }

    /// <summary>The side of a square cell of the grid over the ground plane; a change places everything again.</summary>
    public float CellSize
    {
        get => mGrid.CellSize;
        set
        {
            mGrid.SetCellSize(value);
            Replace();
        }
    }

    /// <summary>Queries walk every collider instead of asking the grid: the plain answer that tests hold the grid's to.</summary>
    internal bool QueriesWalkEverything { get; set; }

    /// <summary>Lets or stops trigger contacts between two layers (all pairs have contacts by default).</summary>
    public void SetLayerContacts(int layerA, int layerB, bool enabled)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layerA, (uint)LayerMask.LayerCount, nameof(layerA));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layerB, (uint)LayerMask.LayerCount, nameof(layerB));
        if (enabled)
        {
            mLayerContacts[layerA] |= 1u << layerB;
            mLayerContacts[layerB] |= 1u << layerA;
        }
        else
        {
            mLayerContacts[layerA] &= ~(1u << layerB);
            mLayerContacts[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetLayerContacts(int layerA, int layerB) =>
        (uint)layerA < LayerMask.LayerCount && (uint)layerB < LayerMask.LayerCount && (mLayerContacts[layerA] & (1u << layerB)) != 0;

    /// <summary>
    /// Readies the grid, before play, for these many copies of each collider to be placed at
    /// once on top of what is placed now, so their first showing makes no room for its cells.
    /// </summary>
    public void StockGridRooms(IReadOnlyList<(Collider Collider, int Copies)> colliders)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        Span<int> bySize = stackalloc int[mGrid.RoomSizes];
        for (var i = 0; i < colliders.Count; i++)
        {
            var (collider, copies) = colliders[i];
            if (collider != null && copies > 0)
            {
                bySize[mGrid.RoomSizeOf(collider.Shape)] += copies;
            }
        }

        mGrid.StockRooms(bySize);
    }

    // ---- Registration --------------------------------------------------------------------

    internal void Add(Collider collider)
    {
        if (collider.World == this)
        {
            return;
        }

        collider.World = this;
        collider.Slot = mColliders.Count;
        collider.ContactId = ++mNextContactId;
        mColliders.Add(collider);
        var transform = collider.Transform;
        collider.NextOnTransform = transform.FirstCollider;
        transform.FirstCollider = collider;

        // Placed in the grid when the world next answers, like anything that moved.
        collider.NoteMoved();
    }

    internal void Remove(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        var slot = collider.Slot;
        var last = mColliders.Count - 1;
        if (slot != last)
        {
            var moved = mColliders[last];
            mColliders[slot] = moved;
            moved.Slot = slot;
        }

        mColliders.RemoveAt(last);

        mGrid.Remove(collider);
        var transform = collider.Transform;
        if (transform.FirstCollider == collider)
        {
            transform.FirstCollider = collider.NextOnTransform;
        }
        else
        {
            for (var c = transform.FirstCollider; c != null; c = c.NextOnTransform)
            {
                if (c.NextOnTransform == collider)
                {
                    c.NextOnTransform = collider.NextOnTransform;
                    break;
                }
            }
        }

        collider.NextOnTransform = null;
        collider.World = null;
        collider.Slot = -1;
        // Its contacts end at the next step, which no longer sees it.
    }

    internal void NoteMoved(Collider collider) => mMoved.Add(collider);

    /// <summary>Places again in the grid every collider that moved or changed since the world last answered.</summary>
    private void Sync()
    {
        if (mColliders.Count > mGrid.BucketCount)
        {
            Replace();
            return;
        }

        for (var i = 0; i < mMoved.Count; i++)
        {
            var c = mMoved[i];
            c.MoveNoted = false;
            if (c.World == this)
            {
                mGrid.Update(c);
            }
        }

        mMoved.Clear();
    }

    /// <summary>Empties the grid and places every collider anew (a new cell size, or a crowd past the table's size).</summary>
    private void Replace()
    {
        mGrid.Resize(mColliders.Count * 2);
        for (var i = 0; i < mColliders.Count; i++)
        {
            var c = mColliders[i];
            c.GridPlace = GridPlace.None;
            mGrid.Insert(c);
        }

        for (var i = 0; i < mMoved.Count; i++)
        {
            mMoved[i].MoveNoted = false;
        }

        mMoved.Clear();
    }

    // ---- Queries -------------------------------------------------------------------------

    /// <summary>The nearest collider along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        SphereCast(origin, 0f, direction, maxDistance, layerMask, out hit, triggers);

    /// <summary>The nearest collider a ball of <paramref name="radius"/> meets moving along a ray.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        hit = default;
        if (!PrepareCast(ref direction, radius, maxDistance))
        {
            return false;
        }

        var inverse = Vector3.One / direction;
        var includeTriggers = IncludeTriggers(triggers);
        Collider? best = null;
        var bestDistance = maxDistance;
        var candidates = CandidatesAlong(origin, direction, radius, maxDistance, new GatherFilter(layerMask, includeTriggers));
        for (var i = 0; i < candidates.Length; i++)
        {
            var c = candidates[i];
            // Of two at the same distance the one registered first wins, whatever order the grid gave.
            if (Accepts(c, layerMask, includeTriggers)
                && TryCast(c, origin, direction, inverse, radius, bestDistance, out var distance)
                && (best == null || distance < bestDistance || (distance == bestDistance && c.Slot < best.Slot)))
            {
                best = c;
                bestDistance = distance;
            }
        }

        if (best == null)
        {
            return false;
        }

        hit = MakeHit(best, origin, direction, bestDistance);
        return true;
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        SphereCastAll(origin, 0f, direction, maxDistance, layerMask, results, triggers);

    /// <summary>Every collider a moving ball meets, nearest first (the one registered first of equals), into <paramref name="results"/> (cleared first).</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareCast(ref direction, radius, maxDistance))
        {
            return 0;
        }

        var inverse = Vector3.One / direction;
        var includeTriggers = IncludeTriggers(triggers);
        var candidates = CandidatesAlong(origin, direction, radius, maxDistance, new GatherFilter(layerMask, includeTriggers));
        for (var i = 0; i < candidates.Length; i++)
        {
            var c = candidates[i];
            if (Accepts(c, layerMask, includeTriggers) && TryCast(c, origin, direction, inverse, radius, maxDistance, out var distance))
            {
                results.Add(MakeHit(c, origin, direction, distance));
                // Insertion keeps the list sorted without a comparer.
                for (var j = results.Count - 1; j > 0 && Before(results[j], results[j - 1]); j--)
                {
                    (results[j - 1], results[j]) = (results[j], results[j - 1]);
                }
            }
        }

        return results.Count;
    }

    /// <summary>The nearest hits along a ray that fit in <paramref name="results"/>, nearest first; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, TriggerQuery triggers = TriggerQuery.UseDefault) =>
        SphereCastNonAlloc(origin, 0f, direction, results, maxDistance, layerMask, triggers);

    /// <summary>The nearest hits of a moving ball that fit in <paramref name="results"/>, nearest first; returns how many.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !PrepareCast(ref direction, radius, maxDistance))
        {
            return 0;
        }

        var inverse = Vector3.One / direction;
        var includeTriggers = IncludeTriggers(triggers);
        var count = 0;
        var candidates = CandidatesAlong(origin, direction, radius, maxDistance, new GatherFilter(layerMask, includeTriggers));
        for (var i = 0; i < candidates.Length; i++)
        {
            var c = candidates[i];
            // Once the array is full only hits before its last one matter.
            var full = count == results.Length;
            var limit = full ? results[count - 1].Distance : maxDistance;
            if (!Accepts(c, layerMask, includeTriggers) || !TryCast(c, origin, direction, inverse, radius, limit, out var distance))
            {
                continue;
            }

            if (full)
            {
                if (distance > limit || (distance == limit && c.Slot > results[count - 1].Collider.Slot))
                {
                    continue;
                }

                count--;
            }

            var j = count++;
            for (; j > 0 && (results[j - 1].Distance > distance || (results[j - 1].Distance == distance && results[j - 1].Collider.Slot > c.Slot)); j--)
            {
                results[j] = results[j - 1];
            }

            results[j] = MakeHit(c, origin, direction, distance);
        }

        return count;
    }

    /// <summary>Colliders touching a ball into <paramref name="results"/> (cleared first), in registration order.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var includeTriggers = IncludeTriggers(triggers);
        var candidates = CandidatesNear(center, radius, new GatherFilter(layerMask, includeTriggers), out var ordered);
        for (var i = 0; i < candidates.Length; i++)
        {
            var c = candidates[i];
            if (Accepts(c, layerMask, includeTriggers) && Touches(c, center, radius))
            {
                results.Add(c);
            }
        }

        if (!ordered)
        {
            CollectionsMarshal.AsSpan(results).Sort(sBySlot);
        }

        return results.Count;
    }

    /// <summary>Colliders touching a ball, the first registered that fit in <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0)
        {
            return 0;
        }

        var includeTriggers = IncludeTriggers(triggers);
        var candidates = CandidatesNear(center, radius, new GatherFilter(layerMask, includeTriggers), out var ordered);
        var count = 0;
        if (ordered)
        {
            for (var i = 0; i < candidates.Length && count < results.Length; i++)
            {
                var c = candidates[i];
                if (Accepts(c, layerMask, includeTriggers) && Touches(c, center, radius))
                {
                    results[count++] = c;
                }
            }

            return count;
        }

        // The grid's candidates come in no order: keep the hits in place, order them, then copy the first.
        var hits = mCandidates.AsSpan(0, candidates.Length);
        var found = 0;
        for (var i = 0; i < hits.Length; i++)
        {
            var c = hits[i];
            if (Accepts(c, layerMask, includeTriggers) && Touches(c, center, radius))
            {
                hits[found++] = c;
            }
        }

        var kept = hits[..found];
        kept.Sort(sBySlot);
        count = Math.Min(found, results.Length);
        kept[..count].CopyTo(results);
        return count;
    }

    /// <summary>Whether any collider touches a ball.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        var includeTriggers = IncludeTriggers(triggers);
        var candidates = CandidatesNear(center, radius, new GatherFilter(layerMask, includeTriggers), out _);
        for (var i = 0; i < candidates.Length; i++)
        {
            var c = candidates[i];
            if (Accepts(c, layerMask, includeTriggers) && Touches(c, center, radius))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Slot < b.Collider.Slot);

    /// <summary>
    /// The colliders whose cells a ball touches, in no set order; or every collider in
    /// registration order (<paramref name="ordered"/>), when the ball covers more of the grid than that costs.
    /// </summary>
    private ReadOnlySpan<Collider> CandidatesNear(Vector3 center, float radius, in GatherFilter filter, out bool ordered)
    {
        Sync();
        var pad = MathF.Max(0f, radius) + Slack(center, center);
        var count = 0;
        ordered = QueriesWalkEverything || !float.IsFinite(pad) || !mGrid.GatherBox(center - new Vector3(pad), center + new Vector3(pad), filter, ref mCandidates, ref count);
        return ordered ? CollectionsMarshal.AsSpan(mColliders) : mCandidates.AsSpan(0, count);
    }

    /// <summary>The colliders whose cells a moving ball may cross, in no set order (or every collider).</summary>
    private ReadOnlySpan<Collider> CandidatesAlong(Vector3 origin, Vector3 direction, float radius, float maxDistance, in GatherFilter filter)
    {
        Sync();
        var end = origin + (direction * maxDistance);
        var count = 0;
        if (QueriesWalkEverything || !mGrid.GatherPath(origin, end, radius + Slack(origin, end), filter, ref mCandidates, ref count))
        {
            return CollectionsMarshal.AsSpan(mColliders);
        }

        return mCandidates.AsSpan(0, count);
    }

    // Room for rounding in the cell arithmetic, growing with the distance from the origin.
    private static float Slack(Vector3 a, Vector3 b) =>
        0.01f + (1e-5f * MathF.Max(MathF.Max(MathF.Abs(a.X), MathF.Abs(a.Z)), MathF.Max(MathF.Abs(b.X), MathF.Abs(b.Z))));

    private bool IncludeTriggers(TriggerQuery triggers) => triggers switch
    {
        TriggerQuery.Include => true,
        TriggerQuery.Ignore => false,
        _ => QueriesHitTriggers,
    };

    private static bool PrepareCast(ref Vector3 direction, float radius, float maxDistance)
    {
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || radius < 0f || !(maxDistance >= 0f))
        {
            return false;
        }

        direction /= length;
        return true;
    }

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        (includeTriggers || !c.IsTrigger) && LayerMask.Contains(layerMask, c.GameObject.Layer);

    private static bool TryCast(Collider c, Vector3 origin, Vector3 direction, Vector3 inverse, float radius, float maxDistance, out float distance)
    {
        ref readonly var shape = ref c.Shape;
        distance = 0f;
        return ShapeMath.RayTouchesBounds(origin, inverse, shape.Min, shape.Max, radius, maxDistance)
            && ShapeMath.Cast(shape, origin, direction, radius, maxDistance, out distance);
    }

    private static bool Touches(Collider c, Vector3 center, float radius)
    {
        ref readonly var shape = ref c.Shape;
        var nearest = Vector3.Clamp(center, shape.Min, shape.Max);
        return Vector3.DistanceSquared(nearest, center) <= radius * radius && ShapeMath.Separation(shape, center) <= radius;
    }

    private static RaycastHit MakeHit(Collider c, Vector3 origin, Vector3 direction, float distance)
    {
        if (distance <= 0f)
        {
            return new RaycastHit(c, origin, -direction, 0f);
        }

        ShapeMath.Contact(c.Shape, origin + (direction * distance), direction, out var point, out var normal);
        return new RaycastHit(c, point, normal, distance);
    }

    // ---- Trigger contacts ----------------------------------------------------------------

    private struct Contact
    {
        public Collider A;
        public Collider B;
        public int IdA;
        public int IdB;
        public long Key;
        public int SeenAtStep;
    }

    /// <summary>A pair that began to overlap this step, with where it begins along the spread axis.</summary>
    private struct NewContact
    {
        public Collider A;
        public Collider B;
        public float First;
        public float Second;
        public long Key;
    }

    /// <summary>Finds this step's trigger contacts and sends enter and exit; runs after the step's physics hooks.</summary>
    internal void Step()
    {
        mStep++;
        PairsChecked = 0;
        Sync();
        if (mStep % SpreadSteps == 0)
        {
            // Shots that flew off and ended leave the grid's extent wide until it is drawn in.
            mGrid.ShrinkExtent(mColliders);
        }
        if (mGrid.TriggerCount == 0 && mContacts.Count == 0)
        {
            return;
        }

        var pairCount = 0;
        PairsChecked = mGrid.GatherPairs(mLayerContacts, mColliders, ref mPairs, ref pairCount);
        if (mStep >= mSpreadStep)
        {
            // The crowd's spread changes slowly: measured again twice a second or so.
            mSpreadAxis = SpreadAxis();
            mSpreadStep = mStep + SpreadSteps;
        }

        var axis = mSpreadAxis;
        var newCount = 0;
        for (var i = 0; i < pairCount; i++)
        {
            var pair = mPairs[i];
            mPairs[i] = default;
            Consider(pair.A, pair.B, axis, ref newCount);
        }

        // New contacts go in the order they begin along the spread axis, the same every run.
        var fresh = mNew.AsSpan(0, newCount);
        fresh.Sort(sByBeginning);
        for (var i = 0; i < fresh.Length; i++)
        {
            ref readonly var item = ref fresh[i];
            var a = item.A;
            var b = item.B;
            // The trigger's object hears first, so a zone sees "entered" before what entered it reacts.
            var triggerFirst = a.IsTrigger || !b.IsTrigger;
            var contact = new Contact
            {
                A = triggerFirst ? a : b,
                B = triggerFirst ? b : a,
                IdA = triggerFirst ? a.ContactId : b.ContactId,
                IdB = triggerFirst ? b.ContactId : a.ContactId,
                Key = item.Key,
                SeenAtStep = mStep,
            };
            mContacts[item.Key] = contact;
            mEntered.Add(contact);
        }

        fresh.Clear();

        foreach (var pair in mContacts)
        {
            if (pair.Value.SeenAtStep != mStep)
            {
                mExited.Add(pair.Value);
            }
        }

        for (var i = 0; i < mExited.Count; i++)
        {
            mContacts.Remove(mExited[i].Key);
        }

        // Hooks may enable, disable or destroy colliders; the lists walked here are this step's own.
        for (var i = 0; i < mExited.Count; i++)
        {
            var contact = mExited[i];
            Notify(contact.A, contact.B, enter: false);
        }

        for (var i = 0; i < mEntered.Count; i++)
        {
            var contact = mEntered[i];
            if (!StillThere(contact.A, contact.IdA) || !StillThere(contact.B, contact.IdB))
            {
                // Gone before its enter was sent (an earlier hook this step); it never began.
                mContacts.Remove(contact.Key);
                continue;
            }

            Notify(contact.A, contact.B, enter: true);
        }

        mExited.Clear();
        mEntered.Clear();
    }

    /// <summary>The axis the colliders' centres are most spread along.</summary>
    private int SpreadAxis()
    {
        var count = mColliders.Count;
        var sum = Vector3.Zero;
        var sumSquares = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            ref readonly var shape = ref mColliders[i].RefreshedShape;
            var center = (shape.Min + shape.Max) * 0.5f;
            sum += center;
            sumSquares += center * center;
        }

        if (count < 2)
        {
            return 2;
        }

        var mean = sum / count;
        var variance = (sumSquares / count) - (mean * mean);
        return variance.Z >= variance.X && variance.Z >= variance.Y ? 2 : variance.X >= variance.Y ? 0 : 1;
    }

    /// <summary>A pair whose bounds meet and whose layers touch: checks the shapes, then keeps the contact or notes it as new.</summary>
    private void Consider(Collider a, Collider b, int axis, ref int newCount)
    {
        if (a.GameObject == b.GameObject || !ShapeMath.Overlaps(a.RefreshedShape, b.RefreshedShape))
        {
            return;
        }

        var idA = a.ContactId;
        var idB = b.ContactId;
        var key = idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;
        ref var contact = ref CollectionsMarshal.GetValueRefOrNullRef(mContacts, key);
        if (!Unsafe.IsNullRef(ref contact))
        {
            contact.SeenAtStep = mStep;
            return;
        }

        var startA = ShapeMath.Component(a.RefreshedShape.Min, axis);
        var startB = ShapeMath.Component(b.RefreshedShape.Min, axis);

        // The one that begins first along the axis leads the pair, as a sweep along it would meet them.
        var aFirst = startA < startB || (startA == startB && idA < idB);
        if (newCount == mNew.Length)
        {
            Array.Resize(ref mNew, mNew.Length * 4);
        }

        mNew[newCount++] = new NewContact
        {
            A = aFirst ? a : b,
            B = aFirst ? b : a,
            First = aFirst ? startA : startB,
            Second = aFirst ? startB : startA,
            Key = key,
        };
    }

    private bool StillThere(Collider c, int id) => c.World == this && c.ContactId == id;

    private void Notify(Collider a, Collider b, bool enter)
    {
        Send(a.GameObject, b, enter);
        Send(b.GameObject, a, enter);
    }

    private void Send(GameObject target, Collider other, bool enter)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsActiveAndEnabled)
            {
                mHost.InvokeTrigger(c, other, enter);
            }
        }
    }
}
