namespace BoltBarrage.Game;

/// <summary>Shows player-facing problems of the wallet (the menu's dialog box once it exists).</summary>
public interface IPlayerAlerts
{
    /// <summary>A dialog-style alert; the current language picks one of the two texts.</summary>
    void ShowDialogAlert(string englishText, string persianText);
}

/// <summary>With no menu on screen an alert has nowhere to show: it goes to the log.</summary>
internal sealed class LoggedPlayerAlerts : IPlayerAlerts
{
    public void ShowDialogAlert(string englishText, string persianText) =>
        Log.df("[Alert] No menu on screen for the alert \"{0}\"", englishText);
}
