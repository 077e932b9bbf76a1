using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace BoltBarrage.Engine;

/// <summary>
/// The colliders of one host, the queries over them, and trigger contacts found each physics step.
/// There are no dynamics: shapes are wherever their transforms are when a query or step reads them.
///
/// Contacts: each step sorts the colliders' bounds along the axis they are most spread on (the
/// order from the last step is kept, so sorting is nearly free), sweeps that axis for pairs where
/// at least one is a trigger, and keeps the pairs that truly overlap in a dictionary keyed by both
/// colliders' registration ids. A pair new this step sends enter; a known pair not seen this step
/// (moved apart, disabled, destroyed) sends exit. Every registration gets a fresh id, so a collider
/// disabled and enabled again between steps leaves its old contacts and enters anew.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly EngineHost mHost;
    private readonly List<Collider> mColliders = [];
    private readonly Dictionary<long, Contact> mContacts = [];
    private readonly List<Contact> mEntered = [];
    private readonly List<Contact> mExited = [];
    private readonly uint[] mLayerContacts = new uint[LayerMask.LayerCount];
    private SweepEntry[] mSweep = new SweepEntry[64];
    private int mSweepCount;
    private int mSweepAxis;
    private int mStep;
    private int mNextContactId;

    private static readonly Comparison<SweepEntry> sByKey = static (a, b) => a.Key.CompareTo(b.Key);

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
        if (mSweepCount == mSweep.Length)
        {
            // Colliders switched off and on between steps leave stale entries; drop them before growing.
            DropStaleEntries();
            if (mSweepCount == mSweep.Length)
            {
                Array.Resize(ref mSweep, mSweep.Length * 2);
            }
        }

        // New entries join at the end; the next step's insertion sort moves them into place.
        mSweep[mSweepCount++] = new SweepEntry { Collider = collider, Id = collider.ContactId };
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
        collider.World = null;
        collider.Slot = -1;
        // Its sweep entry goes stale and is dropped at the next step; its contacts end there too.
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
        for (var i = 0; i < mColliders.Count; i++)
        {
            var c = mColliders[i];
            if (Accepts(c, layerMask, includeTriggers)
                && TryCast(c, origin, direction, inverse, radius, bestDistance, out var distance)
                && (best == null || distance < bestDistance))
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

    /// <summary>Every collider a moving ball meets, nearest first, into <paramref name="results"/> (cleared first).</summary>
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
        for (var i = 0; i < mColliders.Count; i++)
        {
            var c = mColliders[i];
            if (Accepts(c, layerMask, includeTriggers) && TryCast(c, origin, direction, inverse, radius, maxDistance, out var distance))
            {
                results.Add(MakeHit(c, origin, direction, distance));
                // Insertion keeps the list sorted without a comparer.
                for (var j = results.Count - 1; j > 0 && results[j - 1].Distance > results[j].Distance; j--)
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
        for (var i = 0; i < mColliders.Count; i++)
        {
            var c = mColliders[i];
            // Once the array is full only hits nearer than its last one matter.
            var limit = count == results.Length ? results[count - 1].Distance : maxDistance;
            if (!Accepts(c, layerMask, includeTriggers) || !TryCast(c, origin, direction, inverse, radius, limit, out var distance))
            {
                continue;
            }

            if (count == results.Length)
            {
                if (distance >= limit)
                {
                    continue;
                }

                count--;
            }

            var j = count++;
            for (; j > 0 && results[j - 1].Distance > distance; j--)
            {
                results[j] = results[j - 1];
            }

            results[j] = MakeHit(c, origin, direction, distance);
        }

        return count;
    }

    /// <summary>Colliders touching a ball into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var includeTriggers = IncludeTriggers(triggers);
        for (var i = 0; i < mColliders.Count; i++)
        {
            var c = mColliders[i];
            if (Accepts(c, layerMask, includeTriggers) && Touches(c, center, radius))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    /// <summary>Colliders touching a ball, as many as fit in <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        ArgumentNullException.ThrowIfNull(results);
        var includeTriggers = IncludeTriggers(triggers);
        var count = 0;
        for (var i = 0; i < mColliders.Count && count < results.Length; i++)
        {
            var c = mColliders[i];
            if (Accepts(c, layerMask, includeTriggers) && Touches(c, center, radius))
            {
                results[count++] = c;
            }
        }

        return count;
    }

    /// <summary>Whether any collider touches a ball.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, TriggerQuery triggers = TriggerQuery.UseDefault)
    {
        var includeTriggers = IncludeTriggers(triggers);
        for (var i = 0; i < mColliders.Count; i++)
        {
            var c = mColliders[i];
            if (Accepts(c, layerMask, includeTriggers) && Touches(c, center, radius))
            {
                return true;
            }
        }

        return false;
    }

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

    /// <summary>A collider's place in the persistent sweep order, with its extent along the sweep axis.</summary>
    private struct SweepEntry
    {
        public Collider Collider;
        public int Id;
        public float Key;
        public float End;
    }

    private struct Contact
    {
        public Collider A;
        public Collider B;
        public int IdA;
        public int IdB;
        public long Key;
        public int SeenAtStep;
    }

    private const int TriggerFlag = 1 << 8;
    private const int LayerBits = 0xFF;

    // The sweep reads these packed copies of the sorted entries: keys, bounds as SIMD lanes, trigger flag and layer.
    private float[] mKeys = new float[64];
    private float[] mEnds = new float[64];
    private Vector128<float>[] mLow = new Vector128<float>[64];
    private Vector128<float>[] mHigh = new Vector128<float>[64];
    private int[] mMeta = new int[64];
    private int mPreferredAxis;

    /// <summary>Finds this step's trigger contacts and sends enter and exit; runs after the step's physics hooks.</summary>
    internal void Step()
    {
        mStep++;
        PairsChecked = 0;
        var triggers = Refresh();
        if (triggers == 0 && mContacts.Count == 0)
        {
            return;
        }

        Sort();
        Pack();
        Sweep();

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

    private void DropStaleEntries()
    {
        var count = 0;
        for (var i = 0; i < mSweepCount; i++)
        {
            var entry = mSweep[i];
            if (entry.Collider.World == this && entry.Collider.ContactId == entry.Id)
            {
                mSweep[count++] = entry;
            }
        }

        Array.Clear(mSweep, count, mSweepCount - count);
        mSweepCount = count;
    }

    /// <summary>
    /// Drops stale entries, reads every live shape's extent along the sweep axis, and notes the
    /// axis the colliders are most spread on for the next step; returns the trigger count.
    /// </summary>
    private int Refresh()
    {
        var axis = mSweepAxis;
        var count = 0;
        var triggers = 0;
        var sum = Vector3.Zero;
        var sumSquares = Vector3.Zero;
        for (var i = 0; i < mSweepCount; i++)
        {
            var entry = mSweep[i];
            var c = entry.Collider;
            if (c.World != this || c.ContactId != entry.Id)
            {
                continue;
            }

            ref readonly var shape = ref c.Shape;
            entry.Key = ShapeMath.Component(shape.Min, axis);
            entry.End = ShapeMath.Component(shape.Max, axis);
            if (c.IsTrigger)
            {
                triggers++;
            }

            var center = (shape.Min + shape.Max) * 0.5f;
            sum += center;
            sumSquares += center * center;
            mSweep[count++] = entry;
        }

        // Let go of removed colliders so they can be collected.
        Array.Clear(mSweep, count, mSweepCount - count);
        mSweepCount = count;

        // Switch axis only for a clear gain, since a switch costs a full sort.
        if (count > 1)
        {
            var mean = sum / count;
            var variance = (sumSquares / count) - (mean * mean);
            var best = ShapeMath.Component(variance, axis);
            mPreferredAxis = axis;
            for (var a = 0; a < 3; a++)
            {
                var spread = ShapeMath.Component(variance, a);
                if (spread > (best * 1.5f) + 1e-6f)
                {
                    mPreferredAxis = a;
                    best = spread;
                }
            }
        }

        return triggers;
    }

    private void Sort()
    {
        var entries = mSweep;
        var count = mSweepCount;
        if (mPreferredAxis != mSweepAxis)
        {
            mSweepAxis = mPreferredAxis;
            for (var i = 0; i < count; i++)
            {
                ref readonly var shape = ref entries[i].Collider.Shape;
                entries[i].Key = ShapeMath.Component(shape.Min, mSweepAxis);
                entries[i].End = ShapeMath.Component(shape.Max, mSweepAxis);
            }

            entries.AsSpan(0, count).Sort(sByKey);
            return;
        }

        // Things move little between steps, so the last order is nearly right.
        for (var i = 1; i < count; i++)
        {
            if (entries[i - 1].Key <= entries[i].Key)
            {
                continue;
            }

            var entry = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].Key > entry.Key)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = entry;
        }
    }

    private void Pack()
    {
        var count = mSweepCount;
        if (mKeys.Length < count)
        {
            var size = Math.Max(count, mKeys.Length * 2);
            mKeys = new float[size];
            mEnds = new float[size];
            mLow = new Vector128<float>[size];
            mHigh = new Vector128<float>[size];
            mMeta = new int[size];
        }

        for (var i = 0; i < count; i++)
        {
            var c = mSweep[i].Collider;
            ref readonly var shape = ref c.RefreshedShape;
            mKeys[i] = mSweep[i].Key;
            mEnds[i] = mSweep[i].End;
            mLow[i] = Vector128.Create(shape.Min.X, shape.Min.Y, shape.Min.Z, 0f);
            mHigh[i] = Vector128.Create(shape.Max.X, shape.Max.Y, shape.Max.Z, 0f);
            var layer = c.GameObject.Layer;
            mMeta[i] = ((uint)layer < LayerMask.LayerCount ? layer : LayerBits) | (c.IsTrigger ? TriggerFlag : 0);
        }
    }

    private void Sweep()
    {
        var count = mSweepCount;
        // Spans cut to the live count let the bounds checks go in the inner loop.
        var keys = mKeys.AsSpan(0, count);
        var ends = mEnds.AsSpan(0, count);
        var low = mLow.AsSpan(0, count);
        var high = mHigh.AsSpan(0, count);
        var meta = mMeta.AsSpan(0, count);
        var checkedPairs = 0;
        for (var i = 0; i < keys.Length; i++)
        {
            var end = ends[i];
            var aLow = low[i];
            var aHigh = high[i];
            var aMeta = meta[i];
            for (var j = i + 1; j < keys.Length && keys[j] <= end; j++)
            {
                checkedPairs++;
                // One branch for "a trigger is involved and the bounds meet": data-dependent branches
                // mispredict often, since things move between steps.
                var bMeta = meta[j];
                var inside = Vector128.LessThanOrEqual(low[j], aHigh) & Vector128.LessThanOrEqual(aLow, high[j]);
                if ((inside.ExtractMostSignificantBits() == 0xF) & (((aMeta | bMeta) & TriggerFlag) != 0))
                {
                    Consider(i, j, aMeta, bMeta);
                }
            }
        }

        PairsChecked = checkedPairs;
    }

    /// <summary>A pair whose bounds meet: checks layers and shapes, then records the contact.</summary>
    private void Consider(int i, int j, int aMeta, int bMeta)
    {
        var aLayer = aMeta & LayerBits;
        if (aLayer >= LayerMask.LayerCount || (mLayerContacts[aLayer] & LayerBit(bMeta & LayerBits)) == 0)
        {
            return;
        }

        ref readonly var a = ref mSweep[i];
        ref readonly var b = ref mSweep[j];
        if (a.Collider.GameObject == b.Collider.GameObject || !ShapeMath.Overlaps(a.Collider.RefreshedShape, b.Collider.RefreshedShape))
        {
            return;
        }

        var key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(mContacts, key, out var known);
        if (!known)
        {
            // The trigger's object hears first, so a zone sees "entered" before what entered it reacts.
            var triggerFirst = (aMeta & TriggerFlag) != 0 || (bMeta & TriggerFlag) == 0;
            contact.A = triggerFirst ? a.Collider : b.Collider;
            contact.B = triggerFirst ? b.Collider : a.Collider;
            contact.IdA = triggerFirst ? a.Id : b.Id;
            contact.IdB = triggerFirst ? b.Id : a.Id;
            contact.Key = key;
            mEntered.Add(contact);
        }

        contact.SeenAtStep = mStep;
    }

    private static uint LayerBit(int layer) => (uint)layer < LayerMask.LayerCount ? 1u << layer : 0u;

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
