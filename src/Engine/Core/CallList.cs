namespace BoltBarrage.Engine;

/// <summary>
/// The components a frame calls for one kind of callback, in creation order, holding only those
/// that may be called: a pooled copy waiting inactive is dropped when a walk passes it and listed
/// again when it comes back, so a frame walks what lives rather than every copy ever made.
/// A walk meets exactly what a walk over every component would: those made before it began, in
/// creation order, including one listed again in front of the walk's end while it runs.
///
/// A copy listed again is older than most of the list. Slotting it in place would shift the
/// array on every return from a pool (thousands a second in a crowded battle), so such returns
/// wait on the side: those ahead of the walk in a queue by creation order that the walk reads
/// alongside, those behind it (or read already) in a plain list; the walk folds them in at its end.
/// </summary>
internal sealed class CallList(byte bit)
{
    // Sorted by sequence. While the outermost walk runs, [mWrite, mRead) is the room left by
    // entries dropped so far; the rest is closed up when the walk ends.
    private Entry[] mItems = new Entry[64];
    private int mCount;

    // Listed again behind the end of mItems, apart from it: those the walk has yet to reach, by
    // sequence, and those it read or has passed (in no order until they are folded in).
    private readonly PriorityQueue<Component, long> mAhead = new();
    private Entry[] mDone = new Entry[16];
    private int mDoneCount;

    private static readonly Comparison<Entry> sBySequence = static (a, b) => a.Sequence.CompareTo(b.Sequence);

    // The sequence beside the component: merging and searching never touch the components
    // themselves, and a store into an array of structs skips the covariance check.
    private readonly record struct Entry(long Sequence, Component Item);

    private const long NoWalk = long.MinValue;

    private bool mWalking;
    private bool mCompacting;
    private int mRead;
    private int mWrite;

    // The sequence of the entry being called; a listing behind it waits for the next walk.
    private long mCurrent;

    // Components ever made of this kind: the list makes room for them all as they are made, so
    // it never grows in the middle of play, when copies come back from their pools at a new peak.
    private int mKnown;

    public byte Bit => bit;

    public int Count => mCount - (mRead - mWrite) + mAhead.Count + mDoneCount;

    /// <summary>Notes a component of this kind being made.</summary>
    public void Expect()
    {
        if (++mKnown > mItems.Length)
        {
            Array.Resize(ref mItems, Math.Max(mKnown, mItems.Length * 2));
        }

        // The side lists too: every copy may come back from its pool in one walk.
        if (mKnown > mDone.Length)
        {
            Array.Resize(ref mDone, Math.Max(mKnown, mDone.Length * 2));
            mAhead.EnsureCapacity(mDone.Length);
        }
    }

    /// <summary>Lists a component that may now be called (nothing when it is listed already).</summary>
    public void Add(Component c)
    {
        if ((c.Listed & bit) != 0)
        {
            return;
        }

        c.Listed |= bit;
        var behind = mWalking && c.Sequence < mCurrent;
        if (!behind && (mCount == 0 || mItems[mCount - 1].Sequence < c.Sequence))
        {
            if (mCount == mItems.Length)
            {
                Array.Resize(ref mItems, mItems.Length * 2);
            }

            mItems[mCount++] = new Entry(c.Sequence, c);
            return;
        }

        if (behind)
        {
            AddDone(c);
        }
        else
        {
            mAhead.Enqueue(c, c.Sequence);
        }
    }

    /// <summary>
    /// Starts a walk. Returns what <see cref="EndWalk"/> needs to take up an outer walk again.
    /// </summary>
    public long BeginWalk()
    {
        long outer = NoWalk;
        if (mWalking)
        {
            // A walk inside a walk: the outer one stops dropping for now, so indexes hold still.
            outer = mCurrent;
            CloseGap();
            FoldLate();
            mCompacting = false;
        }
        else
        {
            mCompacting = true;
        }

        mWalking = true;
        mRead = 0;
        mWrite = 0;
        mCurrent = 0;
        return outer;
    }

    /// <summary>The next component of the walk made up to <paramref name="lastSequence"/>; the caller checks it may be called.</summary>
    public bool Next(long lastSequence, out Component c)
    {
        while (true)
        {
            var fromItems = mRead < mCount;
            var fromLate = mAhead.TryPeek(out var late, out var lateSequence);
            if (fromItems && fromLate)
            {
                fromItems = mItems[mRead].Sequence < lateSequence;
            }
            else if (!fromItems && !fromLate)
            {
                c = null!;
                return false;
            }

            var sequence = fromItems ? mItems[mRead].Sequence : lateSequence;
            if (sequence > lastSequence)
            {
                c = null!;
                return false;
            }

            c = fromItems ? mItems[mRead].Item : late!;
            mCurrent = sequence;
            if (!fromItems)
            {
                mAhead.Dequeue();
                AddDone(c);
                return true;
            }

            mRead++;
            if (!mCompacting)
            {
                mWrite = mRead;
                return true;
            }

            if (c.IsActiveAndEnabled)
            {
                if (mWrite != mRead - 1)
                {
                    mItems[mWrite] = mItems[mRead - 1];
                }

                mWrite++;
                return true;
            }

            // Idle (a pooled copy put away): it leaves the list until it is listed again.
            c.Listed &= (byte)~bit;
        }
    }

    public void EndWalk(long outer)
    {
        CloseGap();
        FoldLate();
        if (outer == NoWalk)
        {
            mWalking = false;
            mCompacting = false;
            mRead = mWrite = 0;
            mCurrent = 0;
            return;
        }

        // Back to the outer walk, just past the entry it was calling, wherever that now sits.
        mCurrent = outer;
        mRead = mWrite = FirstAfter(outer);
        mCompacting = true;
    }

    private void CloseGap()
    {
        var gap = mRead - mWrite;
        if (gap == 0)
        {
            return;
        }

        Array.Copy(mItems, mRead, mItems, mWrite, mCount - mRead);
        Array.Clear(mItems, mCount - gap, gap);
        mCount -= gap;
        mRead = mWrite;
    }

    private void AddDone(Component c)
    {
        if (mDoneCount == mDone.Length)
        {
            Array.Resize(ref mDone, mDone.Length * 2);
        }

        mDone[mDoneCount++] = new Entry(c.Sequence, c);
    }

    // Everything on the side into the list: sorted, then merged from the back, so only what
    // lies after the oldest of them moves.
    private void FoldLate()
    {
        while (mAhead.TryDequeue(out var c, out _))
        {
            AddDone(c);
        }

        if (mDoneCount == 0)
        {
            return;
        }

        mDone.AsSpan(0, mDoneCount).Sort(sBySequence);
        var total = mCount + mDoneCount;
        if (total > mItems.Length)
        {
            Array.Resize(ref mItems, Math.Max(total, mItems.Length * 2));
        }

        // From the back: each run of the list between two side entries moves up in one copy.
        var end = mCount;
        for (var j = mDoneCount - 1; j >= 0; j--)
        {
            var at = FirstAfter(mDone[j].Sequence, end);
            Array.Copy(mItems, at, mItems, at + j + 1, end - at);
            mItems[at + j] = mDone[j];
            end = at;
        }

        mCount = total;
        Array.Clear(mDone, 0, mDoneCount);
        mDoneCount = 0;
    }

    private int FirstAfter(long sequence) => FirstAfter(sequence, mCount);

    private int FirstAfter(long sequence, int count)
    {
        int low = 0, high = count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (mItems[middle].Sequence > sequence)
            {
                high = middle;
            }
            else
            {
                low = middle + 1;
            }
        }

        return low;
    }
}
