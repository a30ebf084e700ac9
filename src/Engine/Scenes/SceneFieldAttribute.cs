namespace SweetTrouble.Engine;

/// <summary>
/// Marks a non-public field as part of a component's saved state: scene files may set it and copies
/// of a template carry it. Public fields are saved state without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of scene files and template copies (runtime-only state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute { }
