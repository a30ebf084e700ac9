/*
 * Turns the command line into one immutable record, or into a message for the user. Parse walks
 * the arguments once and copies the record with one property changed for each option it accepts,
 * so a repeated option keeps its last value. It stops at the first fault, returning null with the
 * error set; on success the error is null. Options are not checked against each other here, and
 * names and paths are not looked up. Values left null let each host choose its own default.
 */
using System.Globalization;

namespace SweetTrouble;

/// <summary>The command line of the game. Every option is optional.</summary>
public sealed record Options
{
    /// <summary>
    /// Null leaves the choice to the host: a headless run opens the splash scene unless its script
    /// begins with a scene, and random play takes every scene.
    /// </summary>
    public string? Scene { get; init; }
    public string? Language { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>
    /// Random play makes a subfolder here for each scene and deletes an existing one of that name
    /// before it starts. With null it uses a temporary folder.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null differs from 0 in that no seed was asked for; random play then uses 0.
    /// </summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public string? Record { get; init; }
    public string? Screenshot { get; init; }
    public float? At { get; init; }
    /// <summary>
    /// Null and 0 differ in a headless run without a script: null plays the default 60 frames, 0
    /// plays none.
    /// </summary>
    public int? Frames { get; init; }
    public bool Bench { get; init; }
    public bool Check { get; init; }
    public string? Font { get; init; }
    public string? AssetsDir { get; init; }

    /// <summary>Random inputs per scene for the random-play tester; null when not asked for.</summary>
    public int? Monkey { get; init; }

    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage =
        "usage: SweetTrouble [--scene NAME] [--language en|zh] [--fullscreen] [--data-dir DIR] [--seed N]\n" +
        "                    [--headless] [--script FILE] [--record FILE] [--screenshot FILE --at SECONDS] [--frames N]\n" +
        "                    [--bench] [--font FILE] [--assets DIR] [--monkey N [--scene NAME|all]] [--check]";

    /// <summary>Parses the arguments; a fault gives a message for the user instead of options.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index forward, so the value is not read again as an option. The
            // argument is taken as it stands, even with a leading dash, which is how --seed -5
            // works. Null means the arguments ran out.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--scene": o = o with { Scene = Next() }; if (o.Scene == null) return Fail(a, out error); break;
                case "--language":
                    var lang = Next();
                    // A missing value is null and fails this test too, so it gets the same message
                    // as a wrong language.
                    if (lang is not ("en" or "zh")) { error = "--language takes en or zh"; return null; }
                    o = o with { Language = lang }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--data-dir": o = o with { DataDir = Next() }; if (o.DataDir == null) return Fail(a, out error); break;
                case "--seed":
                    if (Next() is not { } seedText) return Fail(a, out error);
                    // A number beyond the int range, such as 2147483648, fails to parse instead of
                    // wrapping, and is reported with the allowed range.
                    if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Bad(a, seedText, $"a whole number from {int.MinValue} to {int.MaxValue}", out error);
                    o = o with { Seed = seed }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--script": o = o with { Script = Next() }; if (o.Script == null) return Fail(a, out error); break;
                case "--record": o = o with { Record = Next() }; if (o.Record == null) return Fail(a, out error); break;
                case "--screenshot": o = o with { Screenshot = Next() }; if (o.Screenshot == null) return Fail(a, out error); break;
                case "--at":
                    // The parser accepts NaN, which compares false with both bounds, so the
                    // IsFinite test is what turns it away.
                    if (Next() is not { } atText) return Fail(a, out error);
                    // Past a day the window would wait, for all a player can tell, forever.
                    if (!float.TryParse(atText, NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !float.IsFinite(at) || at < 0 || at > Engine.Script.MaxWaitSeconds)
                        return Bad(a, atText, $"a number of seconds from 0 to {Engine.Script.MaxWaitSeconds:0}", out error);
                    o = o with { At = at }; break;
                case "--frames":
                    if (Next() is not { } framesText) return Fail(a, out error);
                    // Zero is allowed here, unlike the input count of --monkey, which starts at 1.
                    if (!int.TryParse(framesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 0)
                        return Bad(a, framesText, $"a whole number of frames from 0 to {int.MaxValue}", out error);
                    o = o with { Frames = frames }; break;
                case "--bench": o = o with { Bench = true }; break;
                case "--check": o = o with { Check = true }; break;
                case "--monkey":
                    if (Next() is not { } inputsText) return Fail(a, out error);
                    if (!int.TryParse(inputsText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var inputs) || inputs < 1)
                        return Bad(a, inputsText, $"a whole number of inputs from 1 to {int.MaxValue}", out error);
                    o = o with { Monkey = inputs }; break;
                case "--font": o = o with { Font = Next() }; if (o.Font == null) return Fail(a, out error); break;
                case "--assets": o = o with { AssetsDir = Next() }; if (o.AssetsDir == null) return Fail(a, out error); break;
                // Help travels the same way as a fault, as null options with the usage text for
                // the message.
                case "--help" or "-h": error = Usage; return null;
                default: error = $"unknown option '{a}'\n{Usage}"; return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Returns null so that a case can set the error and leave Parse in one statement. The usage
    /// text follows, since the option was written incompletely.
    /// </summary>
    static Options? Fail(string option, out string error)
    {
        error = $"{option} needs a value\n{Usage}";
        return null;
    }

    /// <summary>
    /// For a value that is present but unusable: the message gives the accepted range and repeats
    /// what was typed, without the usage text.
    /// </summary>
    static Options? Bad(string option, string value, string wanted, out string error)
    {
        error = $"{option} takes {wanted}, not '{value}'";
        return null;
    }
}
