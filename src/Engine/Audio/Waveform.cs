namespace SweetTrouble.Engine;

/// <summary>The oscillators of the synthesiser.</summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }
