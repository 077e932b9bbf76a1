namespace BoltBarrage.Game;

// Doubles for the slots of GameServices: they keep what they were asked, so the game flow can be
// tested on its own. SlotDoubles puts them in on every new host.

/// <summary>Keeps the stage number in memory; a new player starts at stage 1.</summary>
public sealed class StandInPlayerProgress : IPlayerProgress
{
    public int Stage { get; set; } = 1;
}

/// <summary>A stage that only knows its number.</summary>
public sealed record StandInStage(int StageNumber) : IStageData;

public sealed class StandInStageSource : IStageSource
{
    public IStageData DataOfStage(int stageNumber) => new StandInStage(stageNumber);
}

/// <summary>The gadget is not owned.</summary>
public sealed class StandInOfflineCoins : IOfflineCoins
{
    public int OfflineCoinLevel { get; set; }

    public double CoinsPerMinute { get; set; }

    public double GetOfflineGold(int minute) => CoinsPerMinute * minute;
}

/// <summary>Keeps the language in memory: a change is announced but neither stored nor followed by a reload.</summary>
public sealed class StandInLanguageSetting : ILanguageSetting
{
    public event LanguageChangedCallBack? OnLanguageChanged;

    public Language CurrentLanguage { get; set; } = Language.En;

    public void ChangeLanguage(Language language)
    {
        if (language == CurrentLanguage)
        {
            return;
        }

        CurrentLanguage = language;
        OnLanguageChanged?.Invoke(language);
    }
}

/// <summary>Keeps every dialog asked for; a test presses OK with <see cref="PressOk"/>.</summary>
public sealed class StandInDialogBox : IDialogBox
{
    public sealed record ShownDialog(DialogType Type, string EnText, string FaText, Action? OkClickAction);

    public List<ShownDialog> Shown { get; } = [];

    public void Show(DialogType type, string EnText, string FaText, Action? okClickAction) =>
        Shown.Add(new ShownDialog(type, EnText, FaText, okClickAction));

    /// <summary>Presses OK on the dialog at <paramref name="index"/>: runs its action.</summary>
    public void PressOk(int index) => Shown[index].OkClickAction?.Invoke();
}
