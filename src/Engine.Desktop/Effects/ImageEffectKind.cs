namespace SweetTrouble.Engine.Desktop;

/// <summary>The camera looks the backend can draw as a full-screen pass.</summary>
public enum ImageEffectKind { OldFilm, BrokenGlass, Wave, Dream, FireGradient }
