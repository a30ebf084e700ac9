using System.Runtime;

namespace SweetTrouble;

/// <summary>
/// Ahead-of-time code leaves out generic code over our own types and the framework's collections
/// (lists of value types, dictionaries keyed by a struct): a start still compiled some 900 methods
/// before its first frame, a quarter of them on the main thread once the window was open. The
/// runtime records which methods a start compiles and, on the next start, compiles them ahead on
/// a spare core in the order they were first needed. The record lives beside the kept art and
/// music, one per opening scene, since a start into another scene needs other code.
/// </summary>
public static class JitProfile
{
    /// <summary>Starts recording, and compiling ahead what the last start into <paramref name="openingScene"/> recorded.</summary>
    public static void Start(string openingScene)
    {
        try
        {
            var dir = Path.Combine(Bootstrap.CacheDir(), "jit");
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(FileName(openingScene));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a head start: without a writable cache a start compiles as it goes.
        }
    }

    /// <summary>The record's file name; the scene comes from the command line, so only a plain name becomes part of it.</summary>
    public static string FileName(string openingScene)
    {
        bool plain = openingScene.Length is > 0 and <= 64 && openingScene.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
        return $"start-{(plain ? openingScene : "other")}.profile";
    }
}
