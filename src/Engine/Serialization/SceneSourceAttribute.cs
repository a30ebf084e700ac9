namespace SweetTrouble.Engine;

/// <summary>A text field of a record that the scene reader fills with where the record was written ("level9.yaml:90").</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneSourceAttribute : Attribute;
