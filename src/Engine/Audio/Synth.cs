namespace SweetTrouble.Engine;

/// <summary>
/// The synthesiser: turns effect recipes (.sfx) and music recipes (.music) into PCM. Pure and
/// deterministic: the same text always gives the same samples.
/// </summary>
public static class Synth
{
    /// <summary>Renders an effect recipe; a fault throws <see cref="SoundRecipeException"/> naming <paramref name="file"/> and the line.</summary>
    public static AudioClip RenderEffect(string text, string file, string name) => EffectRecipe.Parse(text, file).Render(name);

    /// <summary>Renders a music recipe to a stereo loop.</summary>
    public static AudioClip RenderMusic(string text, string file, string name) => MusicRecipe.Parse(text, file).Render(name);
}
