namespace SweetTrouble.Engine;

/// <summary>An asset a scene file names: its type, its name and where it is written.</summary>
public readonly record struct SceneAssetUse(Type Type, string Name, string File, int Line);
