namespace SweetTrouble.Engine;

/// <summary>How a positioned sound fades with distance; kept for scene files, the 2D game mixes flat.</summary>
public enum AudioRolloff { Logarithmic, Linear }
