namespace SweetTrouble.ArtKit;

/// <summary>A fault in the parts or the pose table, with the file and line it came from.</summary>
public sealed class ArtKitException(string message) : Exception(message);
