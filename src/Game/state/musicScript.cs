using System.Collections;
using SweetTrouble.Engine;

namespace SweetTrouble.Game;

/// <summary>
/// Sits on the "music" object, which survives scene loads and carries every playing sound. It
/// keeps the number of one-shot sources bounded and hands the back key to <see cref="BackKey"/>.
/// </summary>
public sealed class musicScript : Singleton<musicScript>
{
    /// <summary>Every one-shot source made here, oldest first.</summary>
    [RuntimeOnly] public List<AudioSource> asgroups = new();

    protected override void Duplicate()
    {
        // Out of sight at once: the destroy only lands at the end of the frame, and the sound
        // manager looks "music" up by name before that.
        Owner.SetActive(false);
        Runtime.Destroy(Owner);
    }

    protected override void Claimed()
    {
        Runtime.KeepAcrossLoads(Owner);
        asgroups = new List<AudioSource>();
    }

    protected override void Start()
    {
        if (IsTheInstance) StartRoutine(recycle());
    }

    /// <summary>Starts <paramref name="clip"/>; a looping clip reuses the source that already has it.</summary>
    public AudioSource? PlayAudioClip(AudioClip? clip, bool isloop = false)
    {
        if (clip == null) return null;
        if (isloop)
        {
            foreach (var s in Owner.GetComponentsInChildren<AudioSource>(true))
            {
                if (s.Alive() && s.Clip != null && s.Clip.Name == clip.Name)
                {
                    s.Loop = true;
                    s.Play();
                    return s;
                }
            }
        }
        var src = Owner.AddComponent<AudioSource>();
        src.Clip = clip;
        src.MinDistance = 1;
        src.MaxDistance = 50;
        src.RolloffMode = AudioRolloff.Linear;
        src.Loop = isloop;
        src.Volume = GameManager.getInstance().volume_;
        src.Play();
        if (!isloop) asgroups.Add(src);
        return src;
    }

    // Thirty sources are plenty for overlapping effects; old ones go whether or not they still play.
    IEnumerator recycle()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            if (asgroups.Count > 30)
            {
                foreach (var s in asgroups.Take(15)) Runtime.Destroy(s);
                asgroups.RemoveRange(0, 15);
            }
        }
    }

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.Escape)) BackKey.Press(Runtime);
    }
}
