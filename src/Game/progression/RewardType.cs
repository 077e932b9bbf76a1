namespace BoltBarrage.Game;

/// <summary>What a reward grants. Other saved data and authored tables store these numbers, so they never change.</summary>
public enum RewardType : int
{
    Coin = 0,
    Gem = 1,
    Heal = 2,
    CommonRobotBox = 3,
    RareRobotBox = 4,
    QuestStar = 5,
    Star = 6,
    Energy = 7,
    LaserGun = 8,
    CommonLoot = 9,
    RareLoot = 10,
    EpicLoot = 11,
    LegendryLoot = 12,
}
