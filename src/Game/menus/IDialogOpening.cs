namespace SweetTrouble.Game;

/// <summary>
/// A dialog whose close button waits while its panel comes in. The back key does not go to waste
/// on it: <see cref="BackCloses"/> holds the press and delivers it once the panel is in.
/// </summary>
public interface IDialogOpening
{
    bool Opening { get; }
}
