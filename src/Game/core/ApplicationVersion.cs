namespace BoltBarrage.Game;

/// <summary>
/// The version of the game: it is shown on the login screen and stamped on every save snapshot.
/// Snapshots of versions before 1.0.0 are dropped when listed, so it never goes below that.
/// </summary>
public static class ApplicationVersion
{
    public const string Text = "1.0.0";

    public static Version Value { get; } = Version.Parse(Text);
}
