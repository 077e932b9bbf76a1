namespace BoltBarrage.Game;

/// <summary>
/// The kinds of loot box: chests hold gadget cards, robot boxes warbot cards. The lower-case name
/// and the values are those of saved data and authored tables. Defined here because claiming a box
/// reward names its kind; the box collection owns what each kind contains.
/// </summary>
public enum lootBoxType : int
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendry = 3,
    CommonRobotBox = 4,
    RareRobotBox = 5,
}
