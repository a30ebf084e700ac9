using System.Numerics;

namespace SweetTrouble.ArtKit;

/// <summary>One character's body plan: canvas, palette, joints, limb sizes and head layers.</summary>
public sealed class Rig(string name)
{
    public string Name { get; private set; } = name;
    public int Width { get; set; }
    public int Height { get; set; }
    public Dictionary<string, string> Colors { get; private set; } = new(StringComparer.Ordinal);
    public Vector2 Neck { get; set; }
    public Vector2 HeadCenter { get; set; }
    public Vector2 ShoulderL { get; set; }
    public Vector2 ShoulderR { get; set; }
    public Vector2 HipL { get; set; }
    public Vector2 HipR { get; set; }
    public float UpperArm { get; set; }
    public float ForeArm { get; set; }
    public float ArmWidth { get; set; }
    public float Thigh { get; set; }
    public float Shin { get; set; }
    public float LegWidth { get; set; }
    /// <summary>Sleeve colour token, how far down the arm it reaches (0..1 the upper arm, 1..2 on into the forearm) and its width.</summary>
    public (string Color, float Reach, float Width) Sleeve { get; set; }
    /// <summary>Colour of thigh and shin (skin for bare legs, cloth for trousers).</summary>
    public string LegColor { get; set; } = "skin";
    /// <summary>Sock or trouser cuff: colour token, where on the shin it starts (0..1), width.</summary>
    public (string Color, float From, float Width) Sock { get; set; }
    /// <summary>Shoe colour token with half length and half height.</summary>
    public (string Color, float HalfLength, float HalfHeight) Shoe { get; set; }
    /// <summary>Head layers per view; "@face" marks where the face part goes.</summary>
    public Dictionary<string, string[]> HeadViews { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The same body under another name, for an outfit that changes a few colours or layers.</summary>
    public Rig Copy(string name)
    {
        var copy = (Rig)MemberwiseClone();
        copy.Name = name;
        copy.Colors = new Dictionary<string, string>(Colors, StringComparer.Ordinal);
        copy.HeadViews = new Dictionary<string, string[]>(HeadViews, StringComparer.Ordinal);
        return copy;
    }
}
