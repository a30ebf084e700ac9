namespace SweetTrouble.Engine;

/// <summary>
/// Lists the sounds a scene plays by name ("bgmusic1", "slap") so they are rendered on worker
/// threads while the scene starts, not on the frame that first plays them. Music loops take a
/// tenth of a second or more to render; effects a few milliseconds.
/// </summary>
public sealed class SoundPreload : Component
{
    /// <summary>Sound names or resources ("slap", "sound\slap").</summary>
    public List<string> sounds = new();

    protected internal override void Awake()
    {
        if (sounds.Count > 0) Runtime.GetSystem<AudioSystem>().PreloadInBackground(sounds);
    }
}
