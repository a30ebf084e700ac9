namespace SweetTrouble.Game.Tests;

/// <summary>The game keeps process-wide state (the game record, the sound manager): its tests run one at a time.</summary>
[CollectionDefinition("process state", DisableParallelization = true)]
public sealed class ProcessStateCollection { }
