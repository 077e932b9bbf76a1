namespace BoltBarrage.Game;

/// <summary>The menu's five full-screen panels, in footer order; each number is the panel's place.</summary>
public enum Panels
{
    Shop = 0,
    Gadgets = 1,
    Home = 2,
    Guns = 3,
    Warbots = 4,
}

/// <summary>What a footer badge tells; <see cref="None"/> hides it.</summary>
public enum NotificationType
{
    Unlock = 0,
    Upgrade = 1,
    ReadyToUnlock = 2,
    GiftAlert = 3,
    VideoAlert = 4,
    None = 5,
}

/// <summary>A toast's colour: a warning in the alert colour, or a plain white message.</summary>
public enum AlertType
{
    Alert = 0,
    Dialog = 1,
}
