namespace BoltBarrage.Engine;

/// <summary>
/// The components a frame calls for one kind of callback, in creation order, holding only those
/// that may be called: a pooled copy waiting inactive is dropped at the next walk and listed
/// again when it comes back, so a frame walks what lives rather than every copy ever made.
/// A walk meets exactly what a walk over every component would: those made before it began, in
/// creation order, including one listed again in front of the walk's end while it runs.
/// </summary>
internal sealed class CallList(byte bit)
{
    private Component[] mItems = new Component[64];
    private int mCount;

    private const int NoWalk = int.MinValue;

    // The entry being called while a walk runs: a listing in front of it moves it along.
    private int mWalkIndex = -1;
    private bool mWalking;

    public byte Bit => bit;

    public int Count => mCount;

    /// <summary>Lists a component that may now be called (nothing when it is listed already).</summary>
    public void Add(Component c)
    {
        if ((c.Listed & bit) != 0)
        {
            return;
        }

        c.Listed |= bit;
        if (mCount == mItems.Length)
        {
            Array.Resize(ref mItems, mItems.Length * 2);
        }

        var at = mCount;
        if (at > 0 && mItems[at - 1].Sequence > c.Sequence)
        {
            at = FirstAfter(c.Sequence);
            Array.Copy(mItems, at, mItems, at + 1, mCount - at);
        }

        mItems[at] = c;
        mCount++;
        if (mWalking && at <= mWalkIndex)
        {
            mWalkIndex++;
        }
    }

    /// <summary>
    /// Starts a walk: drops what can no longer be called (not when a walk is already running).
    /// Returns what <see cref="EndWalk"/> needs to take up an outer walk again.
    /// </summary>
    public int BeginWalk()
    {
        var outer = mWalking ? mWalkIndex : NoWalk;
        if (!mWalking)
        {
            DropIdle();
        }

        mWalking = true;
        mWalkIndex = -1;
        return outer;
    }

    /// <summary>The next component of the walk made up to <paramref name="lastSequence"/>; the caller checks it may be called.</summary>
    public bool Next(long lastSequence, out Component c)
    {
        if (++mWalkIndex < mCount && mItems[mWalkIndex].Sequence <= lastSequence)
        {
            c = mItems[mWalkIndex];
            return true;
        }

        mWalkIndex = mCount;
        c = null!;
        return false;
    }

    public void EndWalk(int outer)
    {
        mWalking = outer != NoWalk;
        mWalkIndex = mWalking ? outer : -1;
    }

    private void DropIdle()
    {
        var kept = 0;
        for (var i = 0; i < mCount; i++)
        {
            var c = mItems[i];
            if (c.IsActiveAndEnabled)
            {
                mItems[kept++] = c;
            }
            else
            {
                c.Listed &= (byte)~bit;
            }
        }

        Array.Clear(mItems, kept, mCount - kept);
        mCount = kept;
    }

    private int FirstAfter(long sequence)
    {
        int low = 0, high = mCount;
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
