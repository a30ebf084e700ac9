namespace SweetTrouble.Engine;

/// <summary>A scene or prefab file that cannot be used; the message names the file and line.</summary>
public sealed class SceneFileException(string message, Exception? inner = null) : Exception(message, inner);
