namespace BoltBarrage.Game;

// What the slots of GameServices answer before the game has installed its parts: during start-up,
// in a bare battle (the benchmark, a debug launch) and in tests. The game replaces each at start.

/// <summary>Before the profile has loaded, the player is a new one at stage 1.</summary>
internal sealed class NewPlayerProgress : IPlayerProgress
{
    public int Stage { get; set; } = 1;
}

/// <summary>Before the stage manager has loaded, a stage is only its number.</summary>
public sealed record NumberedStage(int StageNumber) : IStageData;

internal sealed class NumberedStageSource : IStageSource
{
    public IStageData DataOfStage(int stageNumber) => new NumberedStage(stageNumber);
}

/// <summary>Before the gadgets have loaded, the offline coin gadget is not owned.</summary>
internal sealed class NoOfflineCoins : IOfflineCoins
{
    public int OfflineCoinLevel => 0;

    public double GetOfflineGold(int minute) => 0;
}

/// <summary>Before the settings have loaded the game speaks English; a change holds until they do.</summary>
internal sealed class DefaultLanguage : ILanguageSetting
{
    public event LanguageChangedCallBack? OnLanguageChanged;

    public Language CurrentLanguage { get; private set; } = Language.En;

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

/// <summary>
/// With no menu on screen there is nowhere to show a dialog: its text goes to the log as a warning
/// (so nothing is lost silently) and its OK action does not run.
/// </summary>
internal sealed class LoggedDialogBox : IDialogBox
{
    public void Show(DialogType type, string EnText, string FaText, Action? okClickAction) =>
        Log.df("[DialogBox] No dialog box on screen for the {0} dialog \"{1}\"", type, EnText);
}
