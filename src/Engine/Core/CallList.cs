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
/// wait, sorted, in a short side list that the walk reads alongside and folds in at its end.
/// </summary>
internal sealed class CallList(byte bit)
{
    // Sorted by sequence. While the outermost walk runs, [mWrite, mRead) is the room left by
    // entries dropped so far; the rest is closed up when the walk ends.
    private Component[] mItems = new Component[64];
    private int mCount;

    // Listed again behind the end of mItems: sorted by sequence, apart from mItems.
    private Component[] mLate = new Component[16];
    private int mLateCount;

    private const long NoWalk = long.MinValue;

    private bool mWalking;
    private bool mCompacting;
    private int mRead;
    private int mWrite;
    private int mLateRead;

    // The sequence of the entry being called; a listing behind it waits for the next walk.
    private long mCurrent;

    public byte Bit => bit;

    public int Count => mCount - (mRead - mWrite) + mLateCount;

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

            mItems[mCount++] = c;
            return;
        }

        if (mLateCount == mLate.Length)
        {
            Array.Resize(ref mLate, mLate.Length * 2);
        }

        var at = FirstAfter(mLate, mLateCount, c.Sequence);
        Array.Copy(mLate, at, mLate, at + 1, mLateCount - at);
        mLate[at] = c;
        mLateCount++;
        if (behind)
        {
            // Every unread side entry is ahead of the walk, so this one landed before them.
            mLateRead++;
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
            mCompacting = false;
        }
        else
        {
            mCompacting = true;
        }

        mWalking = true;
        mRead = 0;
        mWrite = 0;
        mLateRead = 0;
        mCurrent = 0;
        return outer;
    }

    /// <summary>The next component of the walk made up to <paramref name="lastSequence"/>; the caller checks it may be called.</summary>
    public bool Next(long lastSequence, out Component c)
    {
        while (true)
        {
            var fromItems = mRead < mCount;
            var fromLate = mLateRead < mLateCount;
            if (fromItems && fromLate)
            {
                fromItems = mItems[mRead].Sequence < mLate[mLateRead].Sequence;
            }
            else if (!fromItems && !fromLate)
            {
                c = null!;
                return false;
            }

            c = fromItems ? mItems[mRead] : mLate[mLateRead];
            if (c.Sequence > lastSequence)
            {
                c = null!;
                return false;
            }

            mCurrent = c.Sequence;
            if (!fromItems)
            {
                mLateRead++;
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
                mItems[mWrite++] = c;
                return true;
            }

            // Idle (a pooled copy put away): it leaves the list until it is listed again.
            c.Listed &= (byte)~bit;
        }
    }

    public void EndWalk(long outer)
    {
        CloseGap();
        if (outer == NoWalk)
        {
            MergeLate();
            mWalking = false;
            mCompacting = false;
            mRead = mWrite = mLateRead = 0;
            mCurrent = 0;
            return;
        }

        // Back to the outer walk, just past the entry it was calling, wherever that now sits.
        mCurrent = outer;
        mRead = mWrite = FirstAfter(mItems, mCount, outer);
        mLateRead = FirstAfter(mLate, mLateCount, outer);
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

    // One pass from the back: only what lies after the oldest side entry moves.
    private void MergeLate()
    {
        if (mLateCount == 0)
        {
            return;
        }

        var total = mCount + mLateCount;
        if (total > mItems.Length)
        {
            Array.Resize(ref mItems, Math.Max(total, mItems.Length * 2));
        }

        int i = mCount - 1, j = mLateCount - 1, k = total - 1;
        while (j >= 0)
        {
            if (i >= 0 && mItems[i].Sequence > mLate[j].Sequence)
            {
                mItems[k--] = mItems[i--];
            }
            else
            {
                mItems[k--] = mLate[j--];
            }
        }

        mCount = total;
        Array.Clear(mLate, 0, mLateCount);
        mLateCount = 0;
    }

    private static int FirstAfter(Component[] items, int count, long sequence)
    {
        int low = 0, high = count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (items[middle].Sequence > sequence)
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
