namespace BoltBarrage.Engine.Diagnostics;

/// <summary>
/// Attributes managed allocations to the component hook, routine or frame hook that made them, so
/// a benchmark can say where a frame's bytes come from. Off by default; when off each site costs
/// one flag test. Bytes are counted exclusively: a trigger sent from inside a physics hook counts
/// for the trigger, not for the hook. Single-threaded, like the frame loop.
/// </summary>
public static class AllocationLedger
{
    private const int MaxDepth = 64;
    private static readonly long[] sStart = new long[MaxDepth];
    private static readonly long[] sChildren = new long[MaxDepth];
    private static readonly Dictionary<(Type Type, string Site), long> sBytes = [];
    private static int sDepth;

    public static bool Enabled { get; set; }

    public static void Clear()
    {
        sBytes.Clear();
        sDepth = 0;
    }

    public static void Begin()
    {
        if (!Enabled)
        {
            return;
        }

        if (sDepth < MaxDepth)
        {
            sStart[sDepth] = GC.GetAllocatedBytesForCurrentThread();
            sChildren[sDepth] = 0;
        }

        sDepth++;
    }

    public static void End(Type type, string site)
    {
        if (!Enabled || sDepth == 0)
        {
            return;
        }

        sDepth--;
        if (sDepth >= MaxDepth)
        {
            return;
        }

        var total = GC.GetAllocatedBytesForCurrentThread() - sStart[sDepth];
        if (sDepth > 0 && sDepth - 1 < MaxDepth)
        {
            sChildren[sDepth - 1] += total;
        }

        var own = total - sChildren[sDepth];
        if (own > 0)
        {
            var key = (type, site);
            sBytes[key] = sBytes.GetValueOrDefault(key) + own;
        }
    }

    /// <summary>The sites that allocated most, largest first.</summary>
    public static IReadOnlyList<(string Site, long Bytes)> Top(int count)
    {
        var list = new List<(string Site, long Bytes)>(sBytes.Count);
        foreach (var pair in sBytes)
        {
            list.Add(($"{pair.Key.Type.FullName}.{pair.Key.Site}", pair.Value));
        }

        list.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
        if (list.Count > count)
        {
            list.RemoveRange(count, list.Count - count);
        }

        return list;
    }
}
