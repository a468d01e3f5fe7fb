namespace Scenery.Messaging;

/// <summary>
/// Marks a component method that the host may call by message (object name, operation, one string).
/// Only marked methods are reachable from outside; the method takes no parameter or one string.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class MessageHandlerAttribute : Attribute
{
}
