namespace BoltBarrage.Game;

/// <summary>Shows player-facing problems of the wallet (the menu's dialog box once it exists).</summary>
public interface IPlayerAlerts
{
    /// <summary>A dialog-style alert; the current language picks one of the two texts.</summary>
    void ShowDialogAlert(string englishText, string persianText);
}

/// <summary>Stand-in alerts: logs and keeps each alert until the menu's dialog box takes over.</summary>
public sealed class RecordingPlayerAlerts : IPlayerAlerts
{
    private readonly List<(string English, string Persian)> mShown = [];

    public IReadOnlyList<(string English, string Persian)> Shown => mShown;

    public void ShowDialogAlert(string englishText, string persianText)
    {
        mShown.Add((englishText, persianText));
        Log.df("[Alert] {0}", englishText);
    }
}
