namespace BoltBarrage.Game;

/// <summary>The ad layer's tables: placement ids per network, keys, rewarded zones, daily limits and the provider order.</summary>
public static class AdManagerExtentions
{
    /// <summary>Who shows an ad when several have one: the first of these that has it.</summary>
    public static readonly AdProviders[] ProviderOrder = [AdProviders.Zephal, AdProviders.TapsellPlus, AdProviders.Adivery, AdProviders.Dummy];

    private static AdContent Content => AdContent.Current;

    /// <summary>The network's placement id of the zone; empty for a network without a table.</summary>
    public static string ZoneID(AdZoneType type, AdProviders provider) =>
        ZonesOf(provider)?.GetValueOrDefault(type) ?? string.Empty;

    /// <summary>
    /// The zone of a placement id: the first zone in zone order with that id, so a network that
    /// uses one id for two zones always reports the lower one. Null for an id the network does not have.
    /// </summary>
    public static AdZoneType? AdType(string zoneId, AdProviders provider)
    {
        if (ZonesOf(provider) is not { } zones)
        {
            return null;
        }

        for (var zone = AdZoneType.FreeGem; zone <= AdZoneType.QuestStar; zone++)
        {
            if (zones.TryGetValue(zone, out var id) && string.Equals(id, zoneId, StringComparison.Ordinal))
            {
                return zone;
            }
        }

        return null;
    }

    /// <summary>The application key the network's SDK starts with (one key serves both of the first network's generations).</summary>
    public static string Key(AdProviders provider) => provider switch
    {
        AdProviders.Tapsell or AdProviders.TapsellPlus => Content.TapsellPlusKey,
        AdProviders.Adivery => Content.AdiveryKey,
        _ => string.Empty,
    };

    public static bool IsRewarded(AdZoneType type) => type switch
    {
        AdZoneType.FreeGem or AdZoneType.DoubleCoin or AdZoneType.LastChance or AdZoneType.GetEnergy or AdZoneType.QuestStar => true,
        _ => false,
    };

    public static int VideoPerDay(AdZoneType type) => type switch
    {
        AdZoneType.FreeGem => 7,
        AdZoneType.DoubleCoin => 3,
        AdZoneType.LastChance => 2,
        AdZoneType.GetEnergy => 3,
        AdZoneType.QuestStar => 3,
        _ => 1000,
    };

    /// <summary>True when <paramref name="nextProvider"/> ranks at or above <paramref name="currentProvider"/>.</summary>
    public static bool CompairProrty(AdProviders currentProvider, AdProviders nextProvider)
    {
        foreach (var provider in ProviderOrder)
        {
            if (provider == nextProvider)
            {
                return true;
            }

            if (provider == currentProvider)
            {
                return false;
            }
        }

        return false;
    }

    private static IReadOnlyDictionary<AdZoneType, string>? ZonesOf(AdProviders provider) => provider switch
    {
        AdProviders.TapsellPlus => Content.TapsellPlusZones,
        AdProviders.Adivery => Content.AdiveryZones,
        _ => null,
    };
}
