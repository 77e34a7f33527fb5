namespace Velta.Game.Houses;

/// <summary>The running level as the house's props tell it about pages dropped and picked up.</summary>
public interface IHouseLevel : ILevel
{
    static IHouseLevel? Current => Level.Current as IHouseLevel;

    void AddLooseCollectible(Collectible collectible);

    void RemoveLooseCollectible(Collectible collectible);
}
