namespace BoltBarrage.Engine.UI;

/// <summary>
/// Names of the icons the desktop backend draws procedurally. Images carry the name only, so the
/// engine never needs textures for them.
/// </summary>
public static class UiIcons
{
    public const string Coin = "coin";
    public const string Gem = "gem";
    public const string Energy = "energy";
    public const string Star = "star";
    public const string Gear = "gear";
    public const string Lock = "lock";
    public const string Play = "play";
    public const string Close = "close";
    public const string Back = "back";
    public const string Check = "check";
    public const string Heart = "heart";
    public const string Shield = "shield";

    /// <summary>A warbot: a robot head on a body, white times the colour (each warbot kind tints it).</summary>
    public const string Robot = "robot";

    /// <summary>An arrow pointing up (ready to rise a rank), white times the colour.</summary>
    public const string ArrowUp = "arrow-up";

    /// <summary>The small arrow at the end of a dropdown.</summary>
    public const string ChevronDown = "chevron-down";
}
