using System.Numerics;
using System.Runtime.CompilerServices;

namespace BoltBarrage.Engine;

/// <summary>
/// A uniform grid over the ground plane (x and z; height is not divided, since the fields are
/// flat) that tells which colliders may touch a box, a ball, a path or each other. Each collider is
/// listed, with those bounds beside it, in every cell its loose bounds cover (its shape's, a little
/// wider, so one that moves a little stays where it is listed). Cells are hashed into a table of
/// buckets, so the field needs no set extent and a bucket may hold colliders of several far-apart
/// cells, which only adds candidates. Triggers and solid colliders are listed apart, so pairs of two solids are never
/// visited. A collider covering more than <see cref="MaxCellsPerCollider"/> cells is kept on its
/// own list and checked against everything instead.
/// </summary>
/// <remarks>
/// The grid holds each collider's cell range from when it was last placed; the world places again
/// every collider that moved before it asks anything, so answers are always about shapes as they
/// are now. Nothing here allocates once the buckets have grown to the crowd.
/// </remarks>
internal sealed class ColliderGrid
{
    public const int MaxCellsPerCollider = 64;
    private const int CoordinateLimit = 1 << 20;
    private const int InitialBuckets = 1024;
    // Every bucket has its lists from the start and a busy one grows quickly.
    private const int FirstBucketSize = 8;
    private const int SizeClasses = 14;

    private float mCellSize;
    private float mInverse;
    private int mMask;
    private GridEntry[][] mTriggers = [];
    private int[] mTriggerCounts = [];
    private GridEntry[][] mSolids = [];
    private int[] mSolidCounts = [];
    private int[] mBucketStamps = [];
    private int mStamp;
    private int mQueryStamp;
    private readonly List<Collider> mOversized = [];

    // The cells every listed collider lies within (empty when x0 > x1). It grows as colliders are
    // placed and is drawn in again by ShrinkExtent, so a query reaching far past the field (a cast
    // from the camera, a huge blast) visits only the cells where something can be.
    private int mExtentX0 = int.MaxValue;
    private int mExtentZ0 = int.MaxValue;
    private int mExtentX1 = int.MinValue;
    private int mExtentZ1 = int.MinValue;

    // Spare bucket lists by size (8, 32, 128, ...): a bucket that fills trades its list for a
    // bigger one and one nearly emptied for a smaller one, so a crowd moving across the field
    // passes the same lists along instead of every cell it reaches growing its own to a new peak.
    private readonly Stack<GridEntry[]>[] mSpare = CreateSpare();

    // Lists made of each size. A bigger size that runs out doubles its stock (as a growing array
    // does), so the stock settles well above the crowd's peak: made one at a time, each new peak of
    // busy buckets (bullets bunching on their way out, a crowd at the line) made one more list in
    // play, however long the battle had run, and a stock of a fixed few is soon used up.
    private readonly int[] mMade = new int[SizeClasses];

    // Spare rooms for colliders' places by size (2, 4, ... up to the most cells a listed collider covers).
    private readonly Stack<int[]>[] mSpareSlots = Enumerable.Range(0, BitOperations.Log2(MaxCellsPerCollider) + 1).Select(static _ => new Stack<int[]>()).ToArray();
    private readonly int[] mSlotsMade = new int[BitOperations.Log2(MaxCellsPerCollider) + 1];

    // How many triggers and solid colliders are on each layer (one more slot for layers out of range).
    private readonly int[] mTriggersOnLayer = new int[LayerMask.LayerCount + 1];
    private readonly int[] mSolidsOnLayer = new int[LayerMask.LayerCount + 1];

    public ColliderGrid(float cellSize)
    {
        SetCellSize(cellSize);
        Resize(InitialBuckets);
    }

    public float CellSize => mCellSize;

    public int BucketCount => mMask + 1;

    /// <summary>Triggers in the grid (of either kind of listing).</summary>
    public int TriggerCount { get; private set; }

    public int Count { get; private set; }

    public void SetCellSize(float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), "a cell needs a finite size above 0");
        }

        mCellSize = cellSize;
        mInverse = 1f / cellSize;
    }

    /// <summary>Empties the grid and sets the table to at least this many buckets (a power of two).</summary>
    public void Resize(int buckets)
    {
        var size = InitialBuckets;
        while (size < buckets)
        {
            size *= 2;
        }

        if (size != mMask + 1)
        {
            for (var b = 0; b < mTriggers.Length; b++)
            {
                GiveList(mTriggers[b], mTriggerCounts[b]);
                GiveList(mSolids[b], mSolidCounts[b]);
            }

            mTriggers = new GridEntry[size][];
            mTriggerCounts = new int[size];
            mSolids = new GridEntry[size][];
            mSolidCounts = new int[size];
            mBucketStamps = new int[size];
            mMask = size - 1;
            for (var b = 0; b < size; b++)
            {
                mTriggers[b] = TakeList(FirstBucketSize);
                mSolids[b] = TakeList(FirstBucketSize);
            }

            // A crowd fills some hundreds of buckets past their first list, a few past the second: a
            // stock of the next sizes comes with the table (sized for the crowd it was made for),
            // so a battle's busy minutes take lists instead of making them.
            Stock(1, size / 16);
            Stock(2, size / 32);
            Stock(3, size / 512);
        }
        else
        {
            for (var b = 0; b < size; b++)
            {
                Array.Clear(mTriggers[b], 0, mTriggerCounts[b]);
                Array.Clear(mSolids[b], 0, mSolidCounts[b]);
            }

            Array.Clear(mTriggerCounts);
            Array.Clear(mSolidCounts);
        }

        mOversized.Clear();
        ClearExtent();
        Array.Clear(mTriggersOnLayer);
        Array.Clear(mSolidsOnLayer);
        Count = 0;
        TriggerCount = 0;
    }

    // ---- Placing ---------------------------------------------------------------------------

    /// <summary>Lists the collider under the cells of its shape as it is now.</summary>
    public void Insert(Collider c)
    {
        ref readonly var shape = ref c.Shape;
        Place(c, shape, Margin(shape));
    }

    private void Place(Collider c, in WorldShape shape, float margin)
    {
        c.GridMargin = margin;
        c.GridMin = shape.Min - new Vector3(margin);
        c.GridMax = shape.Max + new Vector3(margin);
        c.GridX0 = CellOf(c.GridMin.X);
        c.GridZ0 = CellOf(c.GridMin.Z);
        c.GridX1 = CellOf(c.GridMax.X);
        c.GridZ1 = CellOf(c.GridMax.Z);
        c.GridTrigger = c.IsTrigger;
        c.GridLayer = c.GameObject.Layer;
        Count++;
        if (c.GridTrigger)
        {
            TriggerCount++;
        }

        (c.GridTrigger ? mTriggersOnLayer : mSolidsOnLayer)[LayerSlot(c.GridLayer)]++;

        var cells = ((long)c.GridX1 - c.GridX0 + 1) * ((long)c.GridZ1 - c.GridZ0 + 1);
        if (cells > MaxCellsPerCollider)
        {
            c.GridPlace = GridPlace.Oversized;
            mOversized.Add(c);
            return;
        }

        c.GridPlace = GridPlace.Cells;
        Grow(c);

        // Room for as many cells as a shape of this size can ever cover, however it turns, so
        // neither moving nor turning grows it and each shape always takes rooms of one size.
        if (c.GridSlots.Length < cells * 2)
        {
            GiveSlots(c.GridSlots);
            c.GridSlots = TakeSlots((int)Math.Max(cells, MostCells(shape)));
        }

        var entry = new GridEntry { Collider = c, Min = c.GridMin, Max = c.GridMax, Layer = c.GridLayer };
        var slots = c.GridSlots;
        var listed = 0;
        var stamp = NextStamp();
        for (var x = c.GridX0; x <= c.GridX1; x++)
        {
            for (var z = c.GridZ0; z <= c.GridZ1; z++)
            {
                var b = Bucket(x, z);
                if (mBucketStamps[b] == stamp)
                {
                    continue;
                }

                mBucketStamps[b] = stamp;
                entry.Back = listed;
                slots[listed * 2] = b;
                slots[(listed * 2) + 1] = c.GridTrigger
                    ? Push(ref mTriggers[b], ref mTriggerCounts[b], entry)
                    : Push(ref mSolids[b], ref mSolidCounts[b], entry);
                listed++;
            }
        }

        c.GridSlotCount = listed;
    }

    public void Remove(Collider c)
    {
        switch (c.GridPlace)
        {
            case GridPlace.None:
                return;
            case GridPlace.Oversized:
                mOversized.Remove(c);
                break;
            default:
                var slots = c.GridSlots;
                for (var k = 0; k < c.GridSlotCount; k++)
                {
                    var b = slots[k * 2];
                    if (c.GridTrigger)
                    {
                        Pull(ref mTriggers[b], ref mTriggerCounts[b], slots[(k * 2) + 1]);
                    }
                    else
                    {
                        Pull(ref mSolids[b], ref mSolidCounts[b], slots[(k * 2) + 1]);
                    }
                }

                c.GridSlotCount = 0;

                // Out of the grid it needs no room: the room goes to the next collider placed.
                GiveSlots(slots);
                c.GridSlots = [];
                break;
        }

        c.GridPlace = GridPlace.None;
        Count--;
        if (c.GridTrigger)
        {
            TriggerCount--;
        }

        (c.GridTrigger ? mTriggersOnLayer : mSolidsOnLayer)[LayerSlot(c.GridLayer)]--;
    }

    /// <summary>
    /// Places the collider again when its shape has left the loose bounds it is listed with (or
    /// its kind or layer changed); a shape still inside them is listed rightly already.
    /// </summary>
    public void Update(Collider c)
    {
        if (c.GridPlace != GridPlace.None)
        {
            ref readonly var shape = ref c.Shape;
            if (c.GridTrigger != c.IsTrigger || c.GridLayer != c.GameObject.Layer)
            {
                Remove(c);
            }
            else if (!Within(shape, c.GridMin, c.GridMax))
            {
                // One that went further than twice its margin since it was placed (a shot, every
                // step) gains nothing by it: it is listed with its bare bounds, which meet less.
                var margin = Margin(shape);
                var placed = c.GridMin + new Vector3(c.GridMargin);
                var travelled = Vector3.Abs(shape.Min - placed);
                if (!(MathF.Max(MathF.Max(travelled.X, travelled.Y), travelled.Z) <= 2f * margin))
                {
                    margin = 0f;
                }

                var min = shape.Min - new Vector3(margin);
                var max = shape.Max + new Vector3(margin);
                if (c.GridPlace == GridPlace.Cells
                    && c.GridX0 == CellOf(min.X) && c.GridZ0 == CellOf(min.Z)
                    && c.GridX1 == CellOf(max.X) && c.GridZ1 == CellOf(max.Z))
                {
                    // The same cells: only the bounds kept beside it in each of them change.
                    c.GridMargin = margin;
                    c.GridMin = min;
                    c.GridMax = max;
                    var lists = c.GridTrigger ? mTriggers : mSolids;
                    var slots = c.GridSlots;
                    for (var k = 0; k < c.GridSlotCount; k++)
                    {
                        ref var entry = ref lists[slots[k * 2]][slots[(k * 2) + 1]];
                        entry.Min = min;
                        entry.Max = max;
                    }

                    return;
                }

                Remove(c);
                Place(c, shape, margin);
                return;
            }
            else
            {
                return;
            }
        }

        Insert(c);
    }

    /// <summary>
    /// How much wider than its shape a collider is listed: a tenth of its size on the ground (at
    /// most an eighth of a cell), so a slow walker is placed again only every few steps.
    /// </summary>
    private float Margin(in WorldShape shape)
    {
        var size = shape.Max - shape.Min;
        var margin = MathF.Min(0.1f * MathF.Max(size.X, size.Z), 0.125f * mCellSize);
        return margin > 0f ? margin : 0f;
    }

    private static bool Within(in WorldShape shape, Vector3 min, Vector3 max) =>
        shape.Min.X >= min.X && shape.Min.Y >= min.Y && shape.Min.Z >= min.Z
        && shape.Max.X <= max.X && shape.Max.Y <= max.Y && shape.Max.Z <= max.Z;

    /// <summary>Draws the extent in to the cells of the listed colliders among <paramref name="all"/> (every collider of the world).</summary>
    public void ShrinkExtent(List<Collider> all)
    {
        ClearExtent();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.GridPlace == GridPlace.Cells)
            {
                Grow(c);
            }
        }
    }

    private void ClearExtent()
    {
        mExtentX0 = int.MaxValue;
        mExtentZ0 = int.MaxValue;
        mExtentX1 = int.MinValue;
        mExtentZ1 = int.MinValue;
    }

    private void Grow(Collider c)
    {
        mExtentX0 = Math.Min(mExtentX0, c.GridX0);
        mExtentZ0 = Math.Min(mExtentZ0, c.GridZ0);
        mExtentX1 = Math.Max(mExtentX1, c.GridX1);
        mExtentZ1 = Math.Max(mExtentZ1, c.GridZ1);
    }

    // ---- Asking ----------------------------------------------------------------------------

    /// <summary>
    /// Adds to <paramref name="found"/> every collider listed in a cell the box touches whose loose
    /// bounds meet the box, once each, plus the oversized ones; false when the box covers more cells
    /// than the table holds, where asking every collider is cheaper.
    /// </summary>
    public bool GatherBox(Vector3 min, Vector3 max, in GatherFilter filter, ref Collider[] found, ref int count)
    {
        // Cells outside the extent hold nothing: a box past the field's edge asks only what is inside.
        var x0 = Math.Max(CellOf(min.X), mExtentX0);
        var z0 = Math.Max(CellOf(min.Z), mExtentZ0);
        var x1 = Math.Min(CellOf(max.X), mExtentX1);
        var z1 = Math.Min(CellOf(max.Z), mExtentZ1);
        if (x0 <= x1 && z0 <= z1 && ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > BucketCount)
        {
            return false;
        }

        var query = ++mQueryStamp;
        var stamp = NextStamp();
        var box = new Box(min, max);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var b = Bucket(x, z);
                if (mBucketStamps[b] != stamp)
                {
                    mBucketStamps[b] = stamp;
                    GatherBucket(b, query, filter, box, ref found, ref count);
                }
            }
        }

        GatherOversized(query, filter, ref found, ref count);
        return true;
    }

    /// <summary>
    /// Like <see cref="GatherBox"/> for the cells within <paramref name="pad"/> of a path (x and z),
    /// column by column, so a long diagonal cast visits a strip rather than its whole bounding box.
    /// </summary>
    public bool GatherPath(Vector3 from, Vector3 to, float pad, in GatherFilter filter, ref Collider[] found, ref int count)
    {
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Z) || !float.IsFinite(to.X) || !float.IsFinite(to.Z) || !float.IsFinite(pad))
        {
            return false;
        }

        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        var dz = to.Z - from.Z;

        // Height along a long steep path is worked out from a share of its length: room for the rounding.
        var padY = pad + 0.01f + (1e-5f * (MathF.Abs(from.Y) + MathF.Abs(dy)));
        var x0 = Math.Max(CellOf(MathF.Min(from.X, to.X) - pad), mExtentX0);
        var x1 = Math.Min(CellOf(MathF.Max(from.X, to.X) + pad), mExtentX1);
        if (x0 <= x1 && (long)x1 - x0 + 1 > BucketCount)
        {
            return false;
        }

        var query = ++mQueryStamp;
        var visited = 0L;
        for (var x = x0; x <= x1; x++)
        {
            // The part of the path whose x lies within this column, widened by the pad.
            float ta = 0f, tb = 1f;
            if (MathF.Abs(dx) > 1e-6f)
            {
                var left = ((x * mCellSize) - pad - from.X) / dx;
                var right = ((((x + 1) * mCellSize) + pad) - from.X) / dx;
                ta = MathF.Max(0f, MathF.Min(left, right));
                tb = MathF.Min(1f, MathF.Max(left, right));
                if (ta > tb)
                {
                    continue;
                }
            }

            var za = from.Z + (dz * ta);
            var zb = from.Z + (dz * tb);
            var ya = from.Y + (dy * ta);
            var yb = from.Y + (dy * tb);
            var z0 = Math.Max(CellOf(MathF.Min(za, zb) - pad), mExtentZ0);
            var z1 = Math.Min(CellOf(MathF.Max(za, zb) + pad), mExtentZ1);
            if (z0 > z1)
            {
                continue;
            }

            visited += (long)z1 - z0 + 1;
            if (visited > 2L * BucketCount)
            {
                return false;
            }

            // Only what lies near this column's part of the path. A bucket may come round again
            // for another column (cells share buckets): it is asked again with that column's box.
            var box = new Box(
                new Vector3((x * mCellSize) - pad, MathF.Min(ya, yb) - padY, MathF.Min(za, zb) - pad),
                new Vector3(((x + 1) * mCellSize) + pad, MathF.Max(ya, yb) + padY, MathF.Max(za, zb) + pad));
            for (var z = z0; z <= z1; z++)
            {
                GatherBucket(Bucket(x, z), query, filter, box, ref found, ref count);
            }
        }

        GatherOversized(query, filter, ref found, ref count);
        return true;
    }

    /// <summary>
    /// Every pair that shares a cell, involves a trigger, has layers that meet and bounds that
    /// meet, once (in the cell where the overlap of their bounds begins), into <paramref name="pairs"/>;
    /// <paramref name="all"/> is every collider of the world, for the oversized ones. Returns how
    /// many pairs were compared.
    /// </summary>
    /// <remarks>
    /// <paramref name="triggerLayers"/> and <paramref name="solidLayers"/> hold the layers that
    /// triggers and solid colliders are on anywhere, so a trigger whose layer meets none of them
    /// skips the whole list (an enemy shot among a crowd of enemies, say).
    /// </remarks>
    public int GatherPairs(uint[] layerContacts, List<Collider> all, ref ColliderPair[] pairs, ref int count)
    {
        var compared = 0;
        uint triggerLayers = 0;
        uint solidLayers = 0;
        for (var layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            triggerLayers |= mTriggersOnLayer[layer] > 0 ? 1u << layer : 0u;
            solidLayers |= mSolidsOnLayer[layer] > 0 ? 1u << layer : 0u;
        }

        for (var b = 0; b <= mMask; b++)
        {
            var triggerCount = mTriggerCounts[b];
            if (triggerCount == 0)
            {
                continue;
            }

            var triggers = mTriggers[b].AsSpan(0, triggerCount);
            var solids = mSolids[b].AsSpan(0, mSolidCounts[b]);

            // A trigger whose top is below every solid's bottom here meets none of them: a stream of
            // shots low over the ground passes under a crowd of flyers without a look at each.
            var lowest = float.PositiveInfinity;
            for (var j = 0; j < solids.Length; j++)
            {
                lowest = MathF.Min(lowest, Bottom(solids[j]));
            }

            for (var i = 0; i < triggers.Length; i++)
            {
                ref readonly var a = ref triggers[i];
                var layerA = a.Layer;
                if ((uint)layerA >= LayerMask.LayerCount)
                {
                    continue;
                }

                var meets = layerContacts[layerA];
                var top = a.Max.Y;
                if ((meets & triggerLayers) != 0)
                {
                    compared += triggers.Length - i - 1;
                    for (var j = i + 1; j < triggers.Length; j++)
                    {
                        TryPair(a, meets, triggers[j], b, ref pairs, ref count);
                    }
                }

                if ((meets & solidLayers) != 0 && !(lowest > top))
                {
                    compared += solids.Length;
                    for (var j = 0; j < solids.Length; j++)
                    {
                        TryPair(a, meets, solids[j], b, ref pairs, ref count);
                    }
                }
            }
        }

        // The few very large colliders meet everything directly.
        for (var i = 0; i < mOversized.Count; i++)
        {
            var a = mOversized[i];
            var layerA = a.GridLayer;
            if ((uint)layerA >= LayerMask.LayerCount)
            {
                continue;
            }

            ref readonly var shapeA = ref a.RefreshedShape;
            var meets = layerContacts[layerA];
            for (var j = 0; j < all.Count; j++)
            {
                var other = all[j];
                if (other == a || (!a.GridTrigger && !other.GridTrigger)
                    || (other.GridPlace == GridPlace.Oversized && mOversized.IndexOf(other) < i))
                {
                    continue;
                }

                compared++;
                var layerB = other.GridLayer;
                ref readonly var shapeB = ref other.RefreshedShape;
                if ((uint)layerB < LayerMask.LayerCount && (meets & (1u << layerB)) != 0 && BoundsMeet(shapeA, shapeB))
                {
                    Add(ref pairs, ref count, a, other);
                }
            }
        }

        return compared;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TryPair(in GridEntry a, uint meets, in GridEntry b, int bucket, ref ColliderPair[] pairs, ref int count)
    {
        // Loose bounds first: they read only the bucket's own memory and rule out nearly every pair.
        if (!(a.Min.X <= b.Max.X && b.Min.X <= a.Max.X
            && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z
            && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y))
        {
            return;
        }

        var layerB = b.Layer;
        if ((uint)layerB >= LayerMask.LayerCount || (meets & (1u << layerB)) == 0)
        {
            return;
        }

        // Both are listed in the cell where the overlap of their loose bounds begins; that cell alone reports them.
        if (Bucket(CellOf(MathF.Max(a.Min.X, b.Min.X)), CellOf(MathF.Max(a.Min.Z, b.Min.Z))) != bucket
            || !BoundsMeet(a.Collider.RefreshedShape, b.Collider.RefreshedShape))
        {
            return;
        }

        Add(ref pairs, ref count, a.Collider, b.Collider);
    }

    /// <summary>Where an entry's loose bounds begin in height; one without a number there is taken as lowest, so it rules nothing out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Bottom(in GridEntry entry) => float.IsNaN(entry.Min.Y) ? float.NegativeInfinity : entry.Min.Y;

    private static bool BoundsMeet(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X
        && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y
        && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private static void Add(ref ColliderPair[] pairs, ref int count, Collider a, Collider b)
    {
        if (count == pairs.Length)
        {
            Array.Resize(ref pairs, Math.Max(1024, pairs.Length * 4));
        }

        pairs[count++] = new ColliderPair(a, b);
    }

    private void GatherBucket(int b, int query, in GatherFilter filter, in Box box, ref Collider[] found, ref int count)
    {
        if (filter.Triggers)
        {
            GatherList(mTriggers[b], mTriggerCounts[b], query, filter.LayerMask, box, ref found, ref count);
        }

        GatherList(mSolids[b], mSolidCounts[b], query, filter.LayerMask, box, ref found, ref count);
    }

    /// <summary>
    /// Where a query reaches: what is listed in a cell but lies outside is left out at once. A box
    /// without a finite height (a path from nowhere) leaves height out of it.
    /// </summary>
    private readonly struct Box
    {
        public readonly float MinX;
        public readonly float MinY;
        public readonly float MinZ;
        public readonly float MaxX;
        public readonly float MaxY;
        public readonly float MaxZ;

        public Box(Vector3 min, Vector3 max)
        {
            var height = float.IsFinite(min.Y) && float.IsFinite(max.Y);
            MinX = min.X;
            MinY = height ? min.Y : float.NegativeInfinity;
            MinZ = min.Z;
            MaxX = max.X;
            MaxY = height ? max.Y : float.PositiveInfinity;
            MaxZ = max.Z;
        }
    }

    private void GatherOversized(int query, in GatherFilter filter, ref Collider[] found, ref int count)
    {
        for (var i = 0; i < mOversized.Count; i++)
        {
            var c = mOversized[i];
            if (c.GridQuery != query && (filter.Triggers || !c.GridTrigger) && LayerMask.Contains(filter.LayerMask, c.GridLayer))
            {
                c.GridQuery = query;
                Append(ref found, ref count, c);
            }
        }
    }

    private static void GatherList(GridEntry[] list, int listCount, int query, int layerMask, in Box box, ref Collider[] found, ref int count)
    {
        for (var i = 0; i < listCount; i++)
        {
            ref readonly var entry = ref list[i];
            if (!(entry.Min.X <= box.MaxX && box.MinX <= entry.Max.X && entry.Min.Z <= box.MaxZ && box.MinZ <= entry.Max.Z)
                || entry.Min.Y > box.MaxY || box.MinY > entry.Max.Y
                || !LayerMask.Contains(layerMask, entry.Layer))
            {
                continue;
            }

            var c = entry.Collider;
            if (c.GridQuery != query)
            {
                c.GridQuery = query;
                Append(ref found, ref count, c);
            }
        }
    }

    private static void Append(ref Collider[] found, ref int count, Collider c)
    {
        if (count == found.Length)
        {
            Array.Resize(ref found, Math.Max(64, found.Length * 2));
        }

        found[count++] = c;
    }

    private int NextStamp()
    {
        if (++mStamp == int.MaxValue)
        {
            Array.Clear(mBucketStamps);
            mStamp = 1;
        }

        return mStamp;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellOf(float value)
    {
        var scaled = value * mInverse;

        // NaN fails the first test and lands with the lowest cells, never outside the table.
        if (!(scaled > -CoordinateLimit))
        {
            return -CoordinateLimit;
        }

        return scaled >= CoordinateLimit ? CoordinateLimit : (int)MathF.Floor(scaled);
    }

    private static int LayerSlot(int layer) => (uint)layer < LayerMask.LayerCount ? layer : LayerMask.LayerCount;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Bucket(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & mMask;

    /// <summary>
    /// Room for a collider's places in this many cells, rounded up to a power of two: rooms are
    /// passed from the colliders that leave the grid to those placed next, so a pooled copy's first
    /// showing makes none, and a size that runs out doubles its stock as the bucket lists do.
    /// </summary>
    private int[] TakeSlots(int cells)
    {
        var sizeClass = 0;
        while ((1 << sizeClass) < cells)
        {
            sizeClass++;
        }

        var spare = mSpareSlots[sizeClass];
        if (spare.TryPop(out var slots))
        {
            return slots;
        }

        var made = mSlotsMade[sizeClass];
        var extra = Math.Max(1, made);
        mSlotsMade[sizeClass] = made + 1 + extra;
        spare.EnsureCapacity(mSlotsMade[sizeClass]);
        for (var i = 0; i < extra; i++)
        {
            spare.Push(new int[2 << sizeClass]);
        }

        return new int[2 << sizeClass];
    }

    /// <summary>The most cells a shape of this size can be listed under, turned any way (at most <see cref="MaxCellsPerCollider"/>).</summary>
    private int MostCells(in WorldShape shape)
    {
        var reach = shape.Kind switch
        {
            ColliderShapeKind.Sphere => 2f * shape.Radius,
            ColliderShapeKind.Box => 2f * shape.HalfExtents.Length(),
            _ => Vector3.Distance(shape.SegmentA, shape.SegmentB) + (2f * shape.Radius),
        };
        var size = shape.Max - shape.Min;
        reach = MathF.Max(reach, MathF.Max(size.X, size.Z));

        // With the widest margin a shape of this reach is listed with.
        var widest = reach + (2f * MathF.Min(0.1f * reach, 0.125f * mCellSize));
        if (!(widest * mInverse < MaxCellsPerCollider))
        {
            return MaxCellsPerCollider;
        }

        var side = (long)MathF.Floor(widest * mInverse) + 2;
        return (int)Math.Min(MaxCellsPerCollider, side * side);
    }

    /// <summary>Which size of room a collider of this shape takes.</summary>
    internal int RoomSizeOf(in WorldShape shape) => BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)MostCells(shape)));

    /// <summary>Makes spare rooms until each size has at least as many waiting as asked (by size, as <see cref="RoomSizeOf"/> says).</summary>
    internal void StockRooms(ReadOnlySpan<int> spareBySize)
    {
        for (var sizeClass = 0; sizeClass < spareBySize.Length && sizeClass < mSpareSlots.Length; sizeClass++)
        {
            var spare = mSpareSlots[sizeClass];
            var more = spareBySize[sizeClass] - spare.Count;
            if (more <= 0)
            {
                continue;
            }

            mSlotsMade[sizeClass] += more;
            spare.EnsureCapacity(mSlotsMade[sizeClass]);
            for (var i = 0; i < more; i++)
            {
                spare.Push(new int[2 << sizeClass]);
            }
        }
    }

    /// <summary>Sizes of rooms there are.</summary>
    internal int RoomSizes => mSpareSlots.Length;

    private void GiveSlots(int[] slots)
    {
        var sizeClass = BitOperations.Log2((uint)slots.Length) - 1;
        if (slots.Length >= 2 && slots.Length == 2 << sizeClass && sizeClass < mSpareSlots.Length)
        {
            mSpareSlots[sizeClass].Push(slots);
        }
    }

    private static Stack<GridEntry[]>[] CreateSpare()
    {
        var spare = new Stack<GridEntry[]>[SizeClasses];
        for (var i = 0; i < spare.Length; i++)
        {
            spare[i] = new Stack<GridEntry[]>();
        }

        return spare;
    }

    private static int SizeClass(int length)
    {
        var size = FirstBucketSize;
        var sizeClass = 0;
        while (size < length)
        {
            size *= 4;
            sizeClass++;
        }

        return size == length && sizeClass < SizeClasses ? sizeClass : -1;
    }

    /// <summary>A list of the given size, a spare one when there is one; its slots are all empty.</summary>
    private GridEntry[] TakeList(int length)
    {
        var sizeClass = SizeClass(length);
        if (sizeClass < 0)
        {
            return new GridEntry[length];
        }

        var spare = mSpare[sizeClass];
        if (spare.TryPop(out var list))
        {
            return list;
        }

        // The first size is every bucket's own, taken all at once when the table is made: exactly
        // as many as asked. Its spare stack (like the others) has room for every list of its size,
        // so giving one back never grows it.
        var made = mMade[sizeClass];
        var extra = sizeClass == 0 ? 0 : Math.Max(1, made);
        mMade[sizeClass] = made + 1 + extra;
        spare.EnsureCapacity(mMade[sizeClass]);
        for (var i = 0; i < extra; i++)
        {
            spare.Push(new GridEntry[length]);
        }

        return new GridEntry[length];
    }

    private void Stock(int sizeClass, int lists)
    {
        var spare = mSpare[sizeClass];
        var length = FirstBucketSize << (2 * sizeClass);
        spare.EnsureCapacity(Math.Max(lists, mMade[sizeClass]));
        while (mMade[sizeClass] < lists)
        {
            spare.Push(new GridEntry[length]);
            mMade[sizeClass]++;
        }
    }

    /// <summary>Keeps a list whose first <paramref name="used"/> slots held colliders for another bucket.</summary>
    private void GiveList(GridEntry[] list, int used)
    {
        Array.Clear(list, 0, used);
        var sizeClass = SizeClass(list.Length);
        if (sizeClass >= 0)
        {
            mSpare[sizeClass].Push(list);
        }
    }

    /// <summary>Adds the entry to a bucket's list and says where it went.</summary>
    private int Push(ref GridEntry[] list, ref int count, in GridEntry entry)
    {
        if (count == list.Length)
        {
            var bigger = TakeList(list.Length * 4);
            Array.Copy(list, bigger, count);
            GiveList(list, count);
            list = bigger;
        }

        list[count] = entry;
        return count++;
    }

    /// <summary>Takes out the entry at <paramref name="at"/>; the last one fills its place and its collider learns where it is now.</summary>
    private void Pull(ref GridEntry[] list, ref int count, int at)
    {
        var last = --count;
        if (at != last)
        {
            ref var moved = ref list[at];
            moved = list[last];
            moved.Collider.GridSlots[(moved.Back * 2) + 1] = at;
        }

        list[last] = default;

        // Well under a quarter of the smaller size: the emptied crowd's list goes back.
        if (list.Length > FirstBucketSize && count <= list.Length / 16)
        {
            var smaller = TakeList(list.Length / 4);
            Array.Copy(list, smaller, count);
            GiveList(list, count);
            list = smaller;
        }
    }
}

/// <summary>What a query can see: candidates outside it are not gathered at all.</summary>
internal readonly record struct GatherFilter(int LayerMask, bool Triggers);

/// <summary>Where a collider is listed in its world's grid.</summary>
internal enum GridPlace : byte
{
    None,
    Cells,
    Oversized,
}

/// <summary>A collider as a bucket lists it, its bounds and layer beside it, so a walk over a bucket reads one run of memory.</summary>
internal struct GridEntry
{
    public Collider Collider;
    public Vector3 Min;
    public Vector3 Max;
    public int Layer;

    /// <summary>Which of the collider's cells this is (its place in the collider's slots).</summary>
    public int Back;
}

/// <summary>Two colliders whose bounds meet, as the grid found them.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B);
