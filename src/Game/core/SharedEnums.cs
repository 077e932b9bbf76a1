namespace BoltBarrage.Game;

/// <summary>The player's language: every text shown exists in both.</summary>
public enum Language
{
    En = 0,
    Fa = 1,
}

/// <summary>Kinds of the two-language dialog box: a message with OK, or a question with OK and No.</summary>
public enum DialogType
{
    Dialog = 0,
    Question = 1,
}

/// <summary>The place in the game that asks for an ad; saved view counts use these names.</summary>
public enum AdZoneType
{
    FreeGem = 0,
    Interstitial = 1,
    DoubleCoin = 2,
    GameNativeBanner = 3,
    MenuNativeBanner = 4,
    LastChance = 5,
    GetEnergy = 6,
    QuestStar = 7,
}

/// <summary>How bad an error reported to analytics is.</summary>
public enum AnalyticsErrorSeverity
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Critical = 4,
}
