namespace SweetTrouble.Engine;

/// <summary>Renders sound recipes to PCM.</summary>
public static class Synth
{
    public static AudioClip RenderEffect(string text, string file, string name) =>
        throw new SoundRecipeException(file, 1, "effect recipes are not readable yet");

    public static AudioClip RenderMusic(string text, string file, string name) =>
        throw new SoundRecipeException(file, 1, "music recipes are not readable yet");
}
