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
    public const string Trophy = "trophy";

    /// <summary>A closed treasure chest; <see cref="ChestOpen"/> shows it opened.</summary>
    public const string Chest = "chest";
    public const string ChestOpen = "chest-open";

    // The boxes cards come in: four chests and two robot boxes, each kind in its own colours.
    public const string BoxCommon = "box-common";
    public const string BoxRare = "box-rare";
    public const string BoxEpic = "box-epic";
    public const string BoxLegendry = "box-legendry";
    public const string BotBoxCommon = "botbox-common";
    public const string BotBoxRare = "botbox-rare";

    /// <summary>Crosshair rings, for things destroyed.</summary>
    public const string Target = "target";

    /// <summary>A task list.</summary>
    public const string Scroll = "scroll";

    /// <summary>A warbot: a robot head on a body, white times the colour (each warbot kind tints it).</summary>
    public const string Robot = "robot";

    /// <summary>An arrow pointing up (ready to rise a rank), white times the colour.</summary>
    public const string ArrowUp = "arrow-up";

    // An enemy's pointer at the screen's edge, a triangle toward where the enemy is.
    public const string PointerDown = "pointer-down";
    public const string PointerUp = "pointer-up";
    public const string PointerLeft = "pointer-left";
    public const string PointerRight = "pointer-right";
    // Guns in the menus, drawn as silhouettes in the colour the image gives them.
    public const string GunRifle = "gun-rifle";
    public const string GunCannon = "gun-cannon";
    public const string GunTower = "gun-tower";
    public const string GunMissile = "gun-missile";
    public const string GunBeam = "gun-beam";
    public const string GunClaw = "gun-claw";

    /// <summary>A boss ahead.</summary>
    public const string Skull = "skull";

    /// <summary>The shop: a shopping bag.</summary>
    public const string Bag = "bag";

    /// <summary>Gadgets: a chip with pins.</summary>
    public const string Chip = "chip";

    /// <summary>Guns: a crosshair.</summary>
    public const string Crosshair = "crosshair";

    /// <summary>The small arrow at the end of a dropdown.</summary>
    public const string ChevronDown = "chevron-down";
}
