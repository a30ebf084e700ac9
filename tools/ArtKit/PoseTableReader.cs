/*
 * Turns the lines of a pose table into Rig and Pose objects, adding them to the dictionary and
 * list handed to the constructor. Read walks the lines once and is either between blocks, inside a
 * rig or inside a pose, so a rig must be defined before a pose or a copy refers to it. Rig lines
 * are applied at once by ReadRigLine and checked by CheckRig at the block's end, while pose lines
 * are only stored as steps. Bad input stops the read with an ArtKitException that names the place.
 */
using System.Numerics;

namespace SweetTrouble.ArtKit;

/// <summary>
/// Reads the pose table: <c>rig NAME [like RIG] ... end</c> blocks that set a character's canvas,
/// palette and joints (or change those of a copy), and <c>pose FOLDER/NAME [rig RIG] ... end</c>
/// blocks that list drawing steps. '# ' starts a comment.
/// </summary>
public sealed class PoseTableReader(Dictionary<string, Rig> rigs, List<Pose> poses)
{
    public void Read(string[] lines, string file)
    {
        Rig? rig = null;
        Pose? pose = null;
        // Depth of open groups in the current pose. A block closes only at depth 0, so the next
        // one starts from 0 without a reset.
        var groups = 0;
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var n = 0; n < lines.Length; n++)
        {
            var at = $"{file}:{n + 1}";
            var text = StripComment(lines[n]).Trim();
            if (text.Length == 0) continue;
            var w = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var step = new PoseStep(w, at);
            if (rig is null && pose is null)
            {
                if (w.Length != 2 && !(w.Length == 4 && (w[2] == "like" || w[2] == "rig")))
                    throw new ArtKitException($"{at}: expected 'rig NAME [like RIG]' or 'pose FOLDER/NAME [rig RIG]'");
                if (w[0] == "rig")
                {
                    if (rigs.ContainsKey(w[1])) throw new ArtKitException($"{at}: rig '{w[1]}' is defined twice");
                    if (w.Length == 4 && w[2] != "like") throw new ArtKitException($"{at}: expected 'rig NAME like RIG'");
                    Rig? basis = null;
                    if (w.Length == 4 && !rigs.TryGetValue(w[3], out basis))
                        throw new ArtKitException($"{at}: rig '{w[3]}' is not defined above");
                    // The basis is looked up before this name is registered, so a rig can't be
                    // 'like' itself. The object is registered now and filled in by the lines that
                    // follow.
                    rig = basis?.Copy(w[1]) ?? new Rig(w[1]);
                    rigs[w[1]] = rig;
                }
                else if (w[0] == "pose")
                {
                    // The folder names the rig unless the pose names another (an outfit of the same character).
                    var slash = w[1].IndexOf('/');
                    // 'girl/stand' gives 'girl', and 'girl/nap rig girl_sleep' gives 'girl_sleep'.
                    // Without a folder the check below rejects the pose, even if it names a rig.
                    var rigName = w.Length == 4 ? w[3] : slash > 0 ? w[1][..slash] : "";
                    if (slash <= 0 || !rigs.TryGetValue(rigName, out var owner))
                        throw new ArtKitException($"{at}: pose '{w[1]}' needs a rig defined above ('pose girl/stand' or 'pose girl/nap rig girl_sleep')");
                    if (!names.Add(w[1])) throw new ArtKitException($"{at}: pose '{w[1]}' is defined twice");
                    pose = new Pose(w[1], owner, at);
                    poses.Add(pose);
                }
                else throw new ArtKitException($"{at}: expected 'rig NAME' or 'pose RIG/NAME', not '{w[0]}'");
                continue;
            }
            // An 'end' closes the block only when no group is open. For 'group', 'end', 'end' the
            // depth goes 1, 0, then the second 'end' lands here and is not stored as a step.
            if (w[0] == "end" && groups == 0)
            {
                if (rig is not null) CheckRig(rig, at);
                rig = null;
                pose = null;
                continue;
            }
            if (pose is not null)
            {
                if (w[0] == "group") groups++;
                if (w[0] == "end") groups--;
                // The 'group' and 'end' words of a group stay in the steps, so the nesting is kept
                // for whoever draws them.
                pose.Steps.Add(step);
            }
            else ReadRigLine(rig!, step);
        }
        // A group without its 'end' takes the one meant for the pose, hence the extra hint.
        if (pose is not null)
            throw new ArtKitException($"{pose.Source}: pose '{pose.Name}' has no 'end'" + (pose.Steps.Any(x => x.Words[0] == "group") ? "; every 'group' in it needs its own 'end' too" : ""));
        if (rig is not null) throw new ArtKitException($"{file}: rig '{rig.Name}' has no 'end'");
    }

    /// <summary>'#' followed by a space or the line end starts a comment; "#f67b8e" is a colour.</summary>
    static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i + 1 == line.Length || char.IsWhiteSpace(line[i + 1]))) return line[..i];
        return line;
    }

    static void ReadRigLine(Rig rig, PoseStep step)
    {
        var w = step.Words;
        // Word 0 is the setting's name, so values count from 1. A missing value throws; surplus
        // words are ignored.
        float F(int i) => i < w.Length ? Kit.Num(w[i], step) : throw new ArtKitException($"{step.Source}: '{w[0]}' needs more values");
        string S(int i) => i < w.Length ? w[i] : throw new ArtKitException($"{step.Source}: '{w[0]}' needs more values");
        switch (w[0])
        {
            // The casts drop fractions, so 0.5 becomes 0 and CheckRig then rejects the rig.
            case "size": rig.Width = (int)F(1); rig.Height = (int)F(2); break;
            // A repeated token overwrites the earlier colour, which is how a 'like' rig recolours
            // its copy; Copy made a separate dictionary, so the basis keeps its own.
            case "color": rig.Colors[S(1)] = S(2); break;
            case "neck": rig.Neck = new Vector2(F(1), F(2)); break;
            case "headcenter": rig.HeadCenter = new Vector2(F(1), F(2)); break;
            case "shoulders": rig.ShoulderL = new Vector2(F(1), F(2)); rig.ShoulderR = new Vector2(F(3), F(4)); break;
            case "hips": rig.HipL = new Vector2(F(1), F(2)); rig.HipR = new Vector2(F(3), F(4)); break;
            case "arm": rig.UpperArm = F(1); rig.ForeArm = F(2); rig.ArmWidth = F(3); break;
            case "leg": rig.Thigh = F(1); rig.Shin = F(2); rig.LegWidth = F(3); break;
            case "sleeve": rig.Sleeve = (S(1), F(2), F(3)); break;
            case "legcolor": rig.LegColor = S(1); break;
            case "sock": rig.Sock = (S(1), F(2), F(3)); break;
            case "shoe": rig.Shoe = (S(1), F(2), F(3)); break;
            // Replaces the view's whole layer list instead of adding to it.
            case "head": rig.HeadViews[S(1)] = w.Skip(2).ToArray(); break;
            default: throw new ArtKitException($"{step.Source}: unknown rig setting '{w[0]}'");
        }
    }

    /// <summary>
    /// Runs at the block's 'end', so settings may come in any order and a copy can pass on
    /// inherited values.
    /// </summary>
    static void CheckRig(Rig rig, string at)
    {
        if (rig.Width <= 0 || rig.Height <= 0) throw new ArtKitException($"{at}: rig '{rig.Name}' needs 'size W H'");
        foreach (var needed in new[] { "line", "skin" })
            if (!rig.Colors.ContainsKey(needed)) throw new ArtKitException($"{at}: rig '{rig.Name}' needs 'color {needed} #rrggbb'");
    }
}
