namespace SweetTrouble.Engine;

/// <summary>A sound file that cannot be decoded; the message names the file.</summary>
public sealed class AudioFormatException(string message) : Exception(message);
