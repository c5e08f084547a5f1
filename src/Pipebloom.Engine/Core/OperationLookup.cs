using System.Reflection;

namespace Pipebloom.Engine.Core;

/// <summary>
/// Finds a component's operation by name, as timers and value tweens call them: an instance method,
/// public or not, declared on the type or any base type. Answers are cached per type; any thread.
/// </summary>
internal static class OperationLookup
{
    private static readonly Dictionary<(Type Type, string Name, Type? Parameter, Type? Result), MethodInfo?> Cache = [];
    private static readonly Lock Gate = new();

    /// <summary>An operation taking one <paramref name="parameter"/> (none when null) and returning <paramref name="result"/> (anything when null).</summary>
    public static MethodInfo? Find(Type type, string name, Type? parameter, Type? result)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue((type, name, parameter, result), out var cached))
            {
                return cached;
            }

            // Private operations of base classes are only found on the class that declares them.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            Type[] parameters = parameter is null ? Type.EmptyTypes : [parameter];
            MethodInfo? method = null;
            for (var t = type; t is not null && method is null; t = t.BaseType)
            {
                var found = t.GetMethod(name, flags, parameters);
                if (found is not null && (result is null || found.ReturnType == result))
                {
                    method = found;
                }
            }

            Cache[(type, name, parameter, result)] = method;
            return method;
        }
    }
}
