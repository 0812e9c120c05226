using System.Collections.Concurrent;
using System.Reflection;

namespace BrickVolley.Engine.Core;

/// <summary>Finds and calls a parameterless method by name on a component, as a named message ("OnSpawn").</summary>
internal static class MessageDispatch
{
    private static readonly ConcurrentDictionary<(Type Type, string Message), MethodInfo?> Cache = new();

    public static void Send(Component component, string message)
    {
        var method = Cache.GetOrAdd((component.GetType(), message), static key =>
            key.Type.GetMethod(key.Message, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        // A receiver's exception reaches the sender as thrown, not wrapped in a TargetInvocationException.
        method?.Invoke(component, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
    }
}
