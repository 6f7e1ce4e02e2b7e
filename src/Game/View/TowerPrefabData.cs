namespace Bulwark.Game.View;

/// <summary>A configured tower: its ID, inventory letter and one view template per battle level.</summary>
public sealed class TowerPrefabData
{
    public TowerPrefabData(string id, string letter, TowerView[] prefabs)
    {
        ID = id;
        Letter = letter;
        Prefabs = prefabs;
    }

    public string ID { get; }

    public string Letter { get; }

    /// <summary>Element i is the view of battle level i + 1.</summary>
    public TowerView[] Prefabs { get; }
}
