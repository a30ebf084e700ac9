namespace SweetTrouble.Engine;

/// <summary>
/// A flat picture that is not a character pose: the soft "shadow" children under pictures use it.
/// It draws like a sprite renderer without flips; hiding a picture switches its enabled flag.
/// </summary>
public sealed class MeshRenderer : Renderer
{
}
