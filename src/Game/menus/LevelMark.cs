namespace SweetTrouble.Game;

/// <summary>What a level-select button shows about its level.</summary>
public enum LevelMark { Locked, Open, Next, Won }
