namespace Counterweight.Engine;

/// <summary>
/// Marks a private or protected field as data: documents bind it by name and Instantiate copies it.
/// Public instance fields are data without the attribute; <see cref="NonSerializedAttribute"/> opts one out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
