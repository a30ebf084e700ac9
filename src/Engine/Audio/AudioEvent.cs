namespace SweetTrouble.Engine;

/// <summary>One change of one source during the frame, in the order they happened.</summary>
public readonly record struct AudioEvent(AudioSource Source, AudioChange Change);
