namespace BoltBarrage.Game;

/// <summary>
/// A recording ad layer for tests: no zone has an ad unless told so, requests to load are kept and
/// logged once per zone, and shown zones are kept.
/// </summary>
public sealed class StandInAdService : IAdService
{
    public event VideoWatchedCallBack? OnVideoWatched;

    public event AdAvailableCallBack? OnAdAvailable;

    public HashSet<AdZoneType> Available { get; } = [];

    public List<AdZoneType> Shown { get; } = [];

    /// <summary>Every zone asked to load, in order.</summary>
    public List<AdZoneType> Prepared { get; } = [];

    /// <summary>Views left today per zone; none without an ad network.</summary>
    public Dictionary<AdZoneType, int> Remaining { get; } = [];

    public bool AdVideoAvailable(AdZoneType type) => Available.Contains(type);

    public void PrepareAdd(AdZoneType type)
    {
        if (!Prepared.Contains(type))
        {
            Log.df("[AdManager] No ad network on this platform yet: no {0} ad will load", type);
        }

        Prepared.Add(type);
    }

    public int RemainingAddForZoneType(AdZoneType type) => Remaining.GetValueOrDefault(type);

    /// <summary>Acts as if an ad of the zone had loaded.</summary>
    public void RaiseAdAvailable(AdZoneType type)
    {
        Available.Add(type);
        OnAdAvailable?.Invoke(type);
    }

    public void ShowAdd(AdZoneType type, Action? succesedCallback, Action? failCallBack)
    {
        if (!AdVideoAvailable(type))
        {
            return;
        }

        Shown.Add(type);
        succesedCallback?.Invoke();
    }

    /// <summary>Acts as if the player watched an ad of the zone.</summary>
    public void RaiseVideoWatched(AdZoneType type) => OnVideoWatched?.Invoke(type);

    public int SubscriberCount => OnVideoWatched?.GetInvocationList().Length ?? 0;
}
