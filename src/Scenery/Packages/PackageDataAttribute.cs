namespace Scenery.Packages;

/// <summary>
/// Marks a public field or property of a component as package data: packages write it and set it when they
/// load the component. Nothing else of a component is ever touched by a package.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class PackageDataAttribute : Attribute
{
}
