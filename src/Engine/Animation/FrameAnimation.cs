namespace SweetTrouble.Engine;

/// <summary>
/// A looping idle motion: sprite frames at a frame rate and, optionally, a small transform motion.
/// Destroy the component to stop it; the object keeps the frame and pose it had then.
/// </summary>
public sealed class FrameAnimation : Component
{
    public List<Sprite> Frames = new();
    public float FrameRate = 8f;
    public List<TransformKey> Keys = new();

    /// <summary>Seconds into the loop at the start, so copies of one prop do not move in step.</summary>
    public float StartOffset;

    /// <summary>The renderer that shows the frames; the object's own one when not set.</summary>
    public SpriteRenderer? Renderer;

    readonly KeyPlayer keys = new();
    float time;
    int shownFrame = -1;

    protected internal override void Start()
    {
        time = StartOffset;
        Show();
    }

    protected internal override void LateUpdate()
    {
        time += Runtime.Time.Delta;
        Show();
    }

    void Show()
    {
        if (Frames.Count > 0)
        {
            int frame = Animator.FrameAt(Frames.Count, FrameRate, time, true);
            if (frame != shownFrame)
            {
                shownFrame = frame;
                var r = Renderer ?? GetComponent<SpriteRenderer>();
                if (r != null) r.Sprite = Frames[frame];
            }
        }
        float len = KeyPlayer.Length(Keys);
        if (Keys.Count > 0) keys.Apply(Transform, Keys, len > 0 ? time % len : 0);
    }
}
