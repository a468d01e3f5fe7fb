using System.Collections.Concurrent;
using System.Reflection;
using Scenery.Diagnostics;
using Scenery.SceneGraph;

namespace Scenery.Messaging;

/// <summary>One inbound message: the scene object it is for, the operation and its single argument.</summary>
public readonly record struct HostMessage(string ObjectName, string Operation, string Argument);

/// <summary>
/// The inbound message bus. Messages may be sent from any thread; they are queued and dispatched on the
/// main thread at the start of the next frame to every component of the named object that has a handler
/// of that name. Unknown objects and operations are log lines, never failures.
/// </summary>
public sealed class MessageBus
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> HandlerCache = new();
    private readonly ConcurrentQueue<HostMessage> _queue = new();

    public int Pending => _queue.Count;

    public void Send(string objectName, string operation, string? argument = "") =>
        _queue.Enqueue(new HostMessage(objectName ?? string.Empty, operation ?? string.Empty, argument ?? string.Empty));

    /// <summary>The handler of that name on a component type, if it is marked as one.</summary>
    public static MethodInfo? FindHandler(Type componentType, string operation) =>
        HandlerCache.GetOrAdd((componentType, operation), static key =>
        {
            var (type, name) = key;
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.GetCustomAttribute<MessageHandlerAttribute>() == null)
                    {
                        continue;
                    }

                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string)))
                    {
                        return m;
                    }
                }
            }

            return null;
        });

    internal void Dispatch(Func<string, SceneObject?> findObject, Log log)
    {
        while (_queue.TryDequeue(out var message))
        {
            Deliver(message, findObject, log);
        }
    }

    private static void Deliver(HostMessage message, Func<string, SceneObject?> findObject, Log log)
    {
        var target = findObject(message.ObjectName);
        if (target == null)
        {
            log.Warning($"Message {message.Operation}: no active object named '{message.ObjectName}'");
            return;
        }

        var delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var handler = FindHandler(component.GetType(), message.Operation);
            if (handler == null)
            {
                continue;
            }

            delivered = true;
            try
            {
                handler.Invoke(component, handler.GetParameters().Length == 0 ? [] : [message.Argument]);
            }
            catch (TargetInvocationException e)
            {
                log.Error($"Message {message.Operation} on '{message.ObjectName}' failed: {e.InnerException?.Message ?? e.Message}");
            }
        }

        if (!delivered)
        {
            log.Warning($"Message {message.Operation}: '{message.ObjectName}' has no handler of that name");
        }
    }
}
