namespace BoltBarrage.Game;

/// <summary>What the stages pay.</summary>
public interface IStageCoins
{
    /// <summary>The coins a normal stage of that number pays.</summary>
    Number NormalStageCoin(int stageNumber);
}

/// <summary>A normal stage pays 10 coins, 3.5 % more with every stage.</summary>
public sealed class StandardStageCoins : IStageCoins
{
    public Number NormalStageCoin(int stageNumber) => 10 * Math.Pow(1.035, stageNumber - 1);
}
