namespace SweetTrouble.Engine;

/// <summary>A named state of an <see cref="Animator"/>: sprite frames at a frame rate, once or looping.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";
    public List<Sprite> Frames = new();
    public float FrameRate = 12f;
    public bool Loop = true;

    /// <summary>Where a state that does not loop goes when its last frame has shown; empty stays on it.</summary>
    public string Next = "";

    /// <summary>Optional motion played with the frames (its length is that of its last key).</summary>
    public List<TransformKey> Keys = new();

    /// <summary>Seconds one pass takes: the frames' length, or the keys' if longer.</summary>
    public float Length => Math.Max(FrameRate > 0 ? Frames.Count / FrameRate : 0, KeyPlayer.Length(Keys));
}

/// <summary>Goes from one state (or any, when <see cref="From"/> is empty) to another when its trigger is set.</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string Trigger = "";
    public string From = "";
    public string To = "";
}
