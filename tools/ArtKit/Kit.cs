/*
 * Builds character pictures as SVG text from hand-made parts and a table of poses. Load reads the
 * parts and lets the table reader fill the rigs and poses; ComposeAll then runs each pose's steps
 * through Compose, which appends shapes in step order, so later steps cover earlier ones. The
 * resulting list goes to Write, which updates the files, or to StaleFiles, which only reports
 * differences. Limbs are computed from joint angles and drawn as strokes, while heads, hands and
 * other parts are painted in the rig's colours and placed by SVG transforms. Faults in a part or
 * step surface as ArtKitException with their source.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;

namespace SweetTrouble.ArtKit;

/// <summary>
/// The parts library and the pose table of a repository, and the poses they make.
/// Output is byte-stable (invariant numbers, LF line ends), so a check can compare files exactly.
/// </summary>
public sealed class Kit
{
    /// <summary>First line of the body of every generated file; marks a file as made by this tool.</summary>
    public const string Marker = "<!-- made by tools/ArtKit from poses.txt and parts/: edit those, then run the tool -->";

    readonly string root;
    /// <summary>
    /// Keyed by path under parts/ with forward slashes and no extension, such as "hands/hand"; the
    /// text still holds its colour tokens, since each rig paints it differently.
    /// </summary>
    readonly Dictionary<string, string> parts = new(StringComparer.Ordinal);
    /// <summary>
    /// Inner text of sprites drawn into poses, read on first use and kept for the life of the kit,
    /// so a sprite file changed after that is not read again.
    /// </summary>
    readonly Dictionary<string, string> sprites = new(StringComparer.Ordinal);
    readonly Dictionary<string, Rig> rigs = new(StringComparer.Ordinal);
    readonly List<Pose> poses = new();

    Kit(string root) => this.root = root;

    public IReadOnlyList<Pose> Poses => poses;

    public static string ToolDir(string root) => Path.Combine(root, "tools", "ArtKit");
    public static string SpritesDir(string root) => Path.Combine(root, "assets", "sprites");

    /// <summary>Reads every part under tools/ArtKit/parts and the table tools/ArtKit/poses.txt.</summary>
    public static Kit Load(string root)
    {
        var kit = new Kit(root);
        var partsDir = Path.Combine(ToolDir(root), "parts");
        // Ordinal order makes the first faulty part reported the same whatever order the file
        // system lists them in.
        foreach (var file in Directory.GetFiles(partsDir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Cuts the four characters of ".svg" after turning Windows separators round, so step
            // names match on every system.
            var name = Path.GetRelativePath(partsDir, file).Replace('\\', '/')[..^4];
            kit.parts[name] = ReadPart(file, Path.GetRelativePath(root, file).Replace('\\', '/'));
        }
        var table = Path.Combine(ToolDir(root), "poses.txt");
        // The reader fills the kit's own collections; the path is passed as text for its messages.
        new PoseTableReader(kit.rigs, kit.poses).Read(File.ReadAllLines(table), "tools/ArtKit/poses.txt");
        return kit;
    }

    /// <summary>The inside of a part file's root element, each line trimmed, as written.</summary>
    static string ReadPart(string file, string shown)
    {
        // Line ends are made uniform first, or a Windows checkout would give other output bytes.
        var text = File.ReadAllText(file).Replace("\r\n", "\n");
        // The parsed document is thrown away: parsing only proves the file well-formed, and the
        // shapes are then cut from the raw text so that they stay as written.
        try
        {
            // Colour tokens such as {skin} are plain attribute text to the XML parser.
            new XmlDocument().LoadXml(text);
        }
        catch (XmlException e)
        {
            throw new ArtKitException($"{shown}:{e.LineNumber}: not well-formed: {e.Message}");
        }
        // The root tag is taken to end at the first '>' after "<svg", so its attributes must not
        // contain that sign. A self-closing root has no "</svg>", leaves close at -1 and is
        // refused below.
        var open = text.IndexOf("<svg", StringComparison.Ordinal);
        var openEnd = open < 0 ? -1 : text.IndexOf('>', open);
        var close = text.LastIndexOf("</svg>", StringComparison.Ordinal);
        if (openEnd < 0 || close < openEnd) throw new ArtKitException($"{shown}: a part is an <svg> element holding its shapes");
        // A line that starts a comment is dropped whole, so a comment in a part must fit on one
        // line of its own. This also removes the marker when a generated sprite is read back in.
        var lines = text[(openEnd + 1)..close].Split('\n')
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith("<!--", StringComparison.Ordinal));
        return string.Join("\n", lines);
    }

    /// <summary>Makes every pose of the table: paths relative to assets/ ("sprites/girl/stand.svg") with their text.</summary>
    public List<(string Path, string Text)> ComposeAll() => poses.Select(p => ("sprites/" + p.Name + ".svg", Compose(p))).ToList();

    /// <summary>Files whose text differs from what the table makes, and generated poses no pose makes any more.</summary>
    public List<string> StaleFiles(List<(string Path, string Text)> made)
    {
        var stale = new List<string>();
        var assets = Path.Combine(root, "assets");
        foreach (var (path, text) in made)
        {
            // The comparison is exact, so a file that differs only in its line ends counts as
            // stale too.
            var file = Path.Combine(assets, path);
            if (!File.Exists(file) || File.ReadAllText(file) != text) stale.Add("assets/" + path);
        }
        var known = made.Select(m => m.Path).ToHashSet(StringComparer.Ordinal);
        // Each pose name needs a '/': "girl/stand" gives the folder "girl", and a name without one
        // makes the slice throw.
        foreach (var folder in poses.Select(p => p.Name[..p.Name.IndexOf('/')]).Distinct())
        {
            var rigDir = Path.Combine(SpritesDir(root), folder);
            if (!Directory.Exists(rigDir)) continue;
            // Looks at the folder's own files, not at subfolders. The marker test below spares
            // hand-drawn pictures that share the folder with generated ones.
            foreach (var file in Directory.GetFiles(rigDir, "*.svg").Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(assets, file).Replace('\\', '/');
                if (!known.Contains(rel) && File.ReadAllText(file).Contains(Marker, StringComparison.Ordinal))
                    stale.Add("assets/" + rel + " (no pose makes it)");
            }
        }
        return stale;
    }

    /// <summary>Writes the files that changed; returns how many.</summary>
    public int Write(List<(string Path, string Text)> made)
    {
        var count = 0;
        foreach (var (path, text) in made)
        {
            var file = Path.Combine(root, "assets", path);
            // An unchanged file is not touched, so it keeps its time stamp and isn't counted.
            // Nothing is deleted here: leftovers of removed poses are only listed by StaleFiles.
            if (File.Exists(file) && File.ReadAllText(file) == text) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Written without a byte order mark, to keep the bytes stable.
            File.WriteAllText(file, text, new UTF8Encoding(false));
            count++;
        }
        return count;
    }

    /// <summary>The SVG text of one pose.</summary>
    public string Compose(Pose pose)
    {
        var rig = pose.Rig;
        var w = new StringBuilder();
        w.Append(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{rig.Width}\" height=\"{rig.Height}\" viewBox=\"0 0 {rig.Width} {rig.Height}\">\n");
        w.Append(Marker).Append('\n');
        // Holds until a "facing" step changes it and affects only the legs written after that
        // step, so the table must put "facing" before them.
        var facing = "front";
        // Counts the open groups. An "end" too many is refused at its step, a missing one after
        // the last step, so the tags always balance in the text returned.
        var depth = 0;
        foreach (var step in pose.Steps)
        {
            var words = step.Words;
            switch (words[0])
            {
                case "facing":
                    facing = words[1];
                    break;
                case "group":
                    w.Append("<g transform=\"").Append(GroupTransform(step)).Append("\">\n");
                    depth++;
                    break;
                case "end":
                    if (depth == 0) throw new ArtKitException($"{step.Source}: 'end' without 'group'");
                    w.Append("</g>\n");
                    depth--;
                    break;
                case "part":
                    WritePart(w, step, rig, words[1], PlacementTransform(step, 2));
                    break;
                case "sprite":
                    WriteSprite(w, step);
                    break;
                case "arm":
                    WriteArm(w, step, rig);
                    break;
                case "leg":
                    WriteLeg(w, step, rig, facing);
                    break;
                case "head":
                    WriteHead(w, step, rig);
                    break;
                default:
                    throw new ArtKitException($"{step.Source}: unknown step '{words[0]}'");
            }
        }
        if (depth != 0) throw new ArtKitException($"{pose.Source}: a 'group' of {pose.Name} has no 'end'");
        w.Append("</svg>\n");
        return w.ToString();
    }

    /// <summary>Another sprite drawn into the pose (an effect such as fx/anger), its top-left at the placement.</summary>
    void WriteSprite(StringBuilder w, PoseStep step)
    {
        if (step.Words.Length < 2) throw new ArtKitException($"{step.Source}: sprite needs a name ('sprite fx/anger at 200 40')");
        var name = step.Words[1];
        if (!sprites.TryGetValue(name, out var text))
        {
            var file = Path.Combine(SpritesDir(root), name + ".svg");
            if (!File.Exists(file)) throw new ArtKitException($"{step.Source}: no sprite assets/sprites/{name}.svg");
            // Only the inside of the sprite is kept: its own size and viewBox are lost, so its
            // units count as the pose's units unless the step scales it. Its text isn't run
            // through Paint and must already hold real colours.
            text = ReadPart(file, "assets/sprites/" + name + ".svg");
            sprites[name] = text;
        }
        w.Append("<g transform=\"").Append(PlacementTransform(step, 2)).Append("\">\n").Append(text).Append("\n</g>\n");
    }

    /// <summary>
    /// Looks for the shared part first and then for the rig's own, so for rig "girl" a shared
    /// "hands/hand" wins over "girl/hands/hand". With an empty transform the shapes go in without a
    /// group around them.
    /// </summary>
    void WritePart(StringBuilder w, PoseStep step, Rig rig, string name, string transform)
    {
        if (!parts.TryGetValue(name, out var text) && !parts.TryGetValue(rig.Name + "/" + name, out text))
            throw new ArtKitException($"{step.Source}: no part '{name}' (looked for parts/{name}.svg and parts/{rig.Name}/{name}.svg)");
        text = Paint(text, rig, step, name);
        if (transform.Length == 0) w.Append(text).Append('\n');
        else w.Append("<g transform=\"").Append(transform).Append("\">\n").Append(text).Append("\n</g>\n");
    }

    /// <summary>Replaces {token} colours with the rig's palette.</summary>
    static string Paint(string text, Rig rig, PoseStep step, string part)
    {
        // Copies the text and swaps each {token} for its colour. The scan goes on after the
        // closing brace, so a colour that comes from the palette is not searched for tokens
        // itself.
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '{') { sb.Append(text[i]); continue; }
            var end = text.IndexOf('}', i);
            if (end < 0) throw new ArtKitException($"{step.Source}: part '{part}' has an unclosed {{");
            var token = text[(i + 1)..end];
            if (!rig.Colors.TryGetValue(token, out var color))
                throw new ArtKitException($"{step.Source}: part '{part}' uses colour {{{token}}} which rig '{rig.Name}' does not define");
            sb.Append(color);
            i = end;
        }
        return sb.ToString();
    }

    void WriteHead(StringBuilder w, PoseStep step, Rig rig)
    {
        // head VIEW FACE [tilt A] [turn DX] [drop DY]
        var words = step.Words;
        if (words.Length < 3) throw new ArtKitException($"{step.Source}: head needs a view and a face ('head front calm')");
        if (!rig.HeadViews.TryGetValue(words[1], out var layers))
            throw new ArtKitException($"{step.Source}: rig '{rig.Name}' has no head view '{words[1]}'");
        // Options that are left out read as 0, which means no tilt, turn or drop.
        var opts = Options(step, 3);
        var tilt = opts.GetValueOrDefault("tilt");
        var turn = opts.GetValueOrDefault("turn");
        var drop = opts.GetValueOrDefault("drop");
        var c = rig.HeadCenter + new Vector2(0, drop);
        // SVG applies the rightmost transform first: the head is moved to its centre and then
        // turned about the neck. The drop is added to both points, so the pivot sinks with the
        // head.
        var t = $"rotate({N(tilt)} {N(rig.Neck.X)} {N(rig.Neck.Y + drop)}) translate({N(c.X)} {N(c.Y)})";
        if (tilt == 0) t = $"translate({N(c.X)} {N(c.Y)})";
        w.Append("<g transform=\"").Append(t).Append("\">\n");
        foreach (var layer in layers)
        {
            if (layer == "@face")
            {
                // "none" leaves out the face alone; the remaining layers are still drawn.
                if (words[2] == "none") continue;
                // The face moves by the full turn, other layers by a quarter of it the opposite
                // way, and a layer whose name ends in "head" stays put. A turn of 8 puts the face
                // at 8 and the hair at -2.
                WritePart(w, step, rig, "face/" + words[2], turn == 0 ? "" : $"translate({N(turn)} 0)");
            }
            else
            {
                // Hair and head shift a little with the turn so a three-quarter face reads as turned.
                WritePart(w, step, rig, layer, turn == 0 || layer.EndsWith("head", StringComparison.Ordinal) ? "" : $"translate({N(turn * -0.25f)} 0)");
            }
        }
        w.Append("</g>\n");
    }

    /// <summary>
    /// Finds elbow and wrist from the shoulder and two angles, then paints the bare arm, the sleeve
    /// over it and the hand on top.
    /// </summary>
    void WriteArm(StringBuilder w, PoseStep step, Rig rig)
    {
        // arm l|r OUT ELBOW [hand PART]
        var (side, a1, a2) = LimbAngles(step);
        var shoulder = side < 0 ? rig.ShoulderL : rig.ShoulderR;
        // The second angle adds to the first, so it is the bend at the elbow. "arm l 90 0" gives a
        // straight arm pointing left, and "arm l 90 90" turns the forearm up.
        var elbow = shoulder + Dir(side, a1) * rig.UpperArm;
        var wrist = elbow + Dir(side, a1 + a2) * rig.ForeArm;
        // Both colours are read without a check: a rig with limbs must define "line" and "skin".
        var line = rig.Colors["line"];
        var skin = rig.Colors["skin"];
        var path = $"M{P(shoulder)} L{P(elbow)} L{P(wrist)}";
        // The outline is the same path drawn first and 6 wider, which leaves a rim of 3 on each
        // side of the coloured stroke.
        Stroke(w, path, line, rig.ArmWidth + 6);
        Stroke(w, path, skin, rig.ArmWidth);
        var (sleeveColor, reach, sleeveWidth) = rig.Sleeve;
        if (reach > 0)
        {
            // Reach counts in arm sections: 0.5 covers half the upper arm, 1 ends at the elbow,
            // and 1.5 goes on over half the forearm. Zero means no sleeve.
            var sleeve = reach <= 1
                ? $"M{P(shoulder)} L{P(shoulder + Dir(side, a1) * (rig.UpperArm * reach))}"
                : $"M{P(shoulder)} L{P(elbow)} L{P(elbow + Dir(side, a1 + a2) * (rig.ForeArm * (reach - 1)))}";
            Stroke(w, sleeve, line, sleeveWidth + 6);
            Stroke(w, sleeve, Color(rig, sleeveColor, step), sleeveWidth);
        }
        var opts = Words(step, 4);
        var hand = opts.TryGetValue("hand", out var h) ? h : "hand";
        // SVG turns clockwise for positive angles, so an outward swing is negative on the right:
        // 30 and 20 give -50 there and 50 on the left. The mirror acts before the turn, so one
        // hand drawing serves both sides.
        var angle = side * -(a1 + a2);
        var mirror = side < 0 ? " scale(-1 1)" : "";
        WritePart(w, step, rig, "hands/" + hand, $"translate({P(wrist)}) rotate({N(angle)}){mirror}");
    }

    /// <summary>
    /// Works like WriteArm from the hip down: leg, then sock, then shoe, each covering the one
    /// before.
    /// </summary>
    void WriteLeg(StringBuilder w, PoseStep step, Rig rig, string facing)
    {
        // leg l|r OUT KNEE [thigh F] [shin F]; the factors foreshorten a leg that points at the viewer
        var (side, a1, a2) = LimbAngles(step);
        var opts = Options(step, 4);
        var hip = side < 0 ? rig.HipL : rig.HipR;
        // A factor left out is 1, the full length; "thigh 0.5" halves the bone without changing
        // its angle.
        var knee = hip + Dir(side, a1) * (rig.Thigh * opts.GetValueOrDefault("thigh", 1f));
        var ankle = knee + Dir(side, a1 + a2) * (rig.Shin * opts.GetValueOrDefault("shin", 1f));
        var line = rig.Colors["line"];
        var path = $"M{P(hip)} L{P(knee)} L{P(ankle)}";
        Stroke(w, path, line, rig.LegWidth + 6);
        Stroke(w, path, Color(rig, rig.LegColor, step), rig.LegWidth);
        var (sockColor, from, sockWidth) = rig.Sock;
        if (sockWidth > 0)
        {
            // The sock starts this far along the shin, 0 at the knee and 1 at the ankle, and runs
            // to the ankle. A width of 0 means no sock.
            var top = Vector2.Lerp(knee, ankle, from);
            var sock = $"M{P(top)} L{P(ankle)}";
            Stroke(w, sock, line, sockWidth + 6);
            Stroke(w, sock, Color(rig, sockColor, step), sockWidth);
        }
        // The shoe follows the shin a little and points the way the body faces.
        var (shoeColor, half, halfH) = rig.Shoe;
        var shinAngle = side * -(a1 + a2);
        var forward = facing switch { "right" => 1f, "left" => -1f, _ => 0f };
        // Seen from the front the shoe is shorter and centred; sideways it is longer and shifted.
        // With a half length of 20, the front view gives a radius of 16 and no shift, facing right
        // a radius of 20 and a shift of 9.
        var rx = forward == 0 ? half * 0.8f : half;
        var centre = ankle + new Vector2(forward * half * 0.45f, halfH * 0.55f);
        w.Append(CultureInfo.InvariantCulture,
            $"<ellipse cx=\"{N(centre.X)}\" cy=\"{N(centre.Y)}\" rx=\"{N(rx)}\" ry=\"{N(halfH)}\" transform=\"rotate({N(shinAngle * 0.5f)} {P(ankle)})\" fill=\"{Color(rig, shoeColor, step)}\" stroke=\"{line}\" stroke-width=\"3\"/>\n");
    }

    /// <summary>
    /// The side becomes -1 for left and 1 for right, ready to multiply x offsets and angles. Words
    /// after the two angles are left to the callers, which read them from index 4.
    /// </summary>
    static (int Side, float A1, float A2) LimbAngles(PoseStep step)
    {
        var words = step.Words;
        if (words.Length < 4 || (words[1] != "l" && words[1] != "r"))
            throw new ArtKitException($"{step.Source}: {words[0]} needs a side (l or r) and two angles ('{words[0]} l 10 0')");
        return (words[1] == "l" ? -1 : 1, Num(words[2], step), Num(words[3], step));
    }

    /// <summary>Direction of a limb turned <c>angle</c> degrees outward from hanging straight down.</summary>
    static Vector2 Dir(int side, float angle)
    {
        // The y axis points down in SVG: 0 degrees gives (0, 1), straight down, and 90 gives
        // (side, 0), straight outward.
        var r = angle * MathF.PI / 180f;
        return new Vector2(side * MathF.Sin(r), MathF.Cos(r));
    }

    static void Stroke(StringBuilder w, string path, string color, float width) =>
        w.Append(CultureInfo.InvariantCulture,
            $"<path d=\"{path}\" fill=\"none\" stroke=\"{color}\" stroke-width=\"{N(width)}\" stroke-linecap=\"round\" stroke-linejoin=\"round\"/>\n");

    /// <summary>
    /// A token starting with '#' is used as it stands; anything else must be a name in the rig's
    /// palette.
    /// </summary>
    static string Color(Rig rig, string token, PoseStep step) =>
        token.StartsWith('#') ? token
        : rig.Colors.TryGetValue(token, out var c) ? c
        : throw new ArtKitException($"{step.Source}: rig '{rig.Name}' defines no colour '{token}'");

    static string GroupTransform(PoseStep step)
    {
        // group [move DX DY] [rot A about X Y] [scale S about X Y], applied in the order written
        var words = step.Words;
        // The list keeps the written order, and SVG lets the rightmost entry act on the shapes
        // first: "move 10 0 rot 90 about 0 0" turns the shapes and then moves them. An operation
        // short of values fails its guard and ends in the error below.
        var parts = new List<string>();
        for (var i = 1; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "move" when i + 2 < words.Length:
                    parts.Add($"translate({N(Num(words[i + 1], step))} {N(Num(words[i + 2], step))})");
                    i += 2;
                    break;
                case "rot" when i + 4 < words.Length && words[i + 2] == "about":
                    parts.Add($"rotate({N(Num(words[i + 1], step))} {N(Num(words[i + 3], step))} {N(Num(words[i + 4], step))})");
                    i += 4;
                    break;
                case "scale" when i + 4 < words.Length && words[i + 2] == "about":
                    var (x, y) = (Num(words[i + 3], step), Num(words[i + 4], step));
                    // Moves the point to the origin, scales, and moves it back, so the point stays
                    // where it is: scale 2 about 10 0 takes x 15 to 20.
                    parts.Add($"translate({N(x)} {N(y)}) scale({N(Num(words[i + 1], step))}) translate({N(-x)} {N(-y)})");
                    i += 4;
                    break;
                default:
                    throw new ArtKitException($"{step.Source}: group takes 'move DX DY', 'rot A about X Y' and 'scale S about X Y', not '{words[i]}'");
            }
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// The words may come in any order, and a repeated one overrides the earlier. No words, or only
    /// default values, give an empty string, which WritePart takes as "no group needed".
    /// </summary>
    static string PlacementTransform(PoseStep step, int from)
    {
        // part NAME [at X Y] [rot A] [scale S] [flip]
        var words = step.Words;
        var at = Vector2.Zero;
        float rot = 0, scale = 1;
        var flip = false;
        for (var i = from; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "at" when i + 2 < words.Length:
                    at = new Vector2(Num(words[i + 1], step), Num(words[i + 2], step));
                    i += 2;
                    break;
                case "rot" when i + 1 < words.Length:
                    rot = Num(words[++i], step);
                    break;
                case "scale" when i + 1 < words.Length:
                    scale = Num(words[++i], step);
                    break;
                case "flip":
                    flip = true;
                    break;
                default:
                    throw new ArtKitException($"{step.Source}: part takes 'at X Y', 'rot A', 'scale S' and 'flip', not '{words[i]}'");
            }
        }
        // The output order is fixed: a shape is scaled or flipped about its own origin, then
        // turned, then moved. "flip scale 2" becomes scale(-2 2).
        var t = new List<string>();
        if (at != Vector2.Zero) t.Add($"translate({P(at)})");
        if (rot != 0) t.Add($"rotate({N(rot)})");
        if (scale != 1 || flip) t.Add($"scale({N(flip ? -scale : scale)} {N(scale)})");
        return string.Join(" ", t);
    }

    /// <summary>
    /// Reads name and number pairs from the given word on; a repeated name keeps its last value.
    /// Names are not checked here, so one the caller doesn't look up has no effect.
    /// </summary>
    static Dictionary<string, float> Options(PoseStep step, int from)
    {
        var map = new Dictionary<string, float>(StringComparer.Ordinal);
        var words = step.Words;
        for (var i = from; i < words.Length; i += 2)
        {
            if (i + 1 >= words.Length) throw new ArtKitException($"{step.Source}: '{words[i]}' needs a value");
            map[words[i]] = Num(words[i + 1], step);
        }
        return map;
    }

    /// <summary>
    /// The same pairing for values that are text, such as the hand's part name.
    /// </summary>
    static Dictionary<string, string> Words(PoseStep step, int from)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var words = step.Words;
        for (var i = from; i < words.Length; i += 2)
        {
            if (i + 1 >= words.Length) throw new ArtKitException($"{step.Source}: '{words[i]}' needs a value");
            map[words[i]] = words[i + 1];
        }
        return map;
    }

    /// <summary>
    /// Invariant parsing reads "1.5" alike on every machine and refuses "1,5"; signs and exponents
    /// are accepted.
    /// </summary>
    internal static float Num(string s, PoseStep step) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v
        : throw new ArtKitException($"{step.Source}: '{s}' is not a number");

    /// <summary>A number with at most one decimal, invariant, without a trailing ".0".</summary>
    static string N(float v)
    {
        // Halves round to the even digit, so 1.25 is written as 1.2. Scale factors pass through
        // here as well and therefore move in steps of a tenth.
        var r = MathF.Round(v, 1);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.#", CultureInfo.InvariantCulture);
    }

    static string P(Vector2 p) => N(p.X) + " " + N(p.Y);
}
