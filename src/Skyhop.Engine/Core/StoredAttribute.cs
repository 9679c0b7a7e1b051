namespace Skyhop.Engine;

/// <summary>Marks a private field that scene files may set by name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute
{
}
