using System.Numerics;

namespace BoltBarrage.Game;

/// <summary>
/// Where things are on the battlefield, as authored in content/battlefield.json. Axes: +x right,
/// +y up, +z forward, away from the base toward the enemies; "depth" is z.
/// </summary>
public sealed class BattleLayout
{
    /// <summary>
    /// The three battle lines as depths: [0] far, [1] middle, [2] near. Enemies stop, shoot or
    /// strike at them by their attack type.
    /// </summary>
    public required IReadOnlyList<int> AttackZone { get; init; }

    /// <summary>Where ordinary enemies appear; two or more, since the one used last is skipped.</summary>
    public required IReadOnlyList<Vector3> SpawnPoints { get; init; }

    public required Vector3 BossSpawnPoint { get; init; }

    /// <summary>Points an enemy can flee to.</summary>
    public required IReadOnlyList<Vector3> RunAwayPoints { get; init; }

    /// <summary>The centre of the base's foot.</summary>
    public required Vector3 BasePosition { get; init; }

    /// <summary>Width, height and depth of the base.</summary>
    public required Vector3 BaseSize { get; init; }

    /// <summary>The point enemy bullets aim at and stopped enemies turn to face.</summary>
    public required Vector3 ForegroundAnchor { get; init; }

    public int FarLine => AttackZone[0];

    public int MiddleLine => AttackZone[1];

    public int NearLine => AttackZone[2];

    /// <summary>The depth of the base's front face.</summary>
    public float BaseFront => BasePosition.Z + (BaseSize.Z / 2f);
}
