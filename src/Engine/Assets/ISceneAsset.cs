namespace SweetTrouble.Engine;

/// <summary>
/// A type a scene file can name by a text ("sprite: girl/stand"): the loader calls
/// <see cref="FromAsset"/> with the text and the catalog. Loading a missing asset should give a
/// placeholder and log once rather than fail.
/// </summary>
public interface ISceneAsset<TSelf> where TSelf : ISceneAsset<TSelf>
{
    static abstract TSelf FromAsset(AssetCatalog catalog, string name);
}
