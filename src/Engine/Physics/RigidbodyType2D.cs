namespace SweetTrouble.Engine;

/// <summary>How a rigid body moves: by forces and gravity, only by code, or not at all.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>A force acts over the next physics step (scaled by its length); an impulse changes the velocity at once.</summary>
public enum ForceMode2D { Force, Impulse }
