namespace Scenery.Animation;

/// <summary>
/// Marks a component method that animation events may call by name. Events come from package data, so only
/// marked methods are reachable; the method takes no parameter, or one string, float or int.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class AnimationEventHandlerAttribute : Attribute
{
}
