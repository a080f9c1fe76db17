using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Holdout.Engine.Core;

namespace Holdout.Engine.Routines;

/// <summary>
/// The methods a component type can be called on by name (a delayed call, a routine started by name), found and bound
/// once per type when its first component is attached, which is while a level loads: calling one by name then looks up
/// a delegate, where reflection would search the type's methods and build an invoker in the middle of play. Only the
/// game's own types are bound (the engine's base component is not); a name found nowhere here is looked up the slow
/// way, with the same result.
/// </summary>
internal sealed class CallsByName
{
    private static readonly ConcurrentDictionary<Type, CallsByName> Cache = new();
    private static readonly MethodInfo PlainMaker = typeof(CallsByName).GetMethod(nameof(Plain), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo RoutineMaker = typeof(CallsByName).GetMethod(nameof(Routine), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo RoutineWithMaker = typeof(CallsByName).GetMethod(nameof(RoutineWith), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>A method with no parameters that returns nothing.</summary>
    private readonly Dictionary<string, Action<Component>> plain = new(StringComparer.Ordinal);

    /// <summary>A routine method with no parameters.</summary>
    private readonly Dictionary<string, Func<Component, IEnumerator>> routines = new(StringComparer.Ordinal);

    /// <summary>A routine method with one parameter; null for an argument of another type (the slow way converts or refuses it).</summary>
    private readonly Dictionary<string, Func<Component, object, IEnumerator?>> routinesWith = new(StringComparer.Ordinal);

    public static CallsByName Of(Type type) => Cache.GetOrAdd(type, static t => new CallsByName(t));

    private CallsByName(Type type)
    {
        // The first method of a name and parameter count, the most derived type first, is the one a call by name
        // means; one of another shape found first hides the later ones, and the slow way decides for it.
        var seen = new HashSet<(string, int)>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsSpecialName || m.IsGenericMethodDefinition || m.IsAbstract) continue;
                var parameters = m.GetParameters();
                if (parameters.Length > 1 || !seen.Add((m.Name, parameters.Length))) continue;
                try
                {
                    Bind(t, m, parameters);
                }
                catch (ArgumentException)
                {
                    // A shape a delegate cannot take: left to the slow way.
                }
            }
    }

    private void Bind(Type t, MethodInfo m, ParameterInfo[] parameters)
    {
        var routine = typeof(IEnumerator).IsAssignableFrom(m.ReturnType);
        if (parameters.Length == 0 && m.ReturnType == typeof(void))
            plain[m.Name] = (Action<Component>)PlainMaker.MakeGenericMethod(t).Invoke(null, [m])!;
        else if (parameters.Length == 0 && routine)
            routines[m.Name] = (Func<Component, IEnumerator>)RoutineMaker.MakeGenericMethod(t).Invoke(null, [m])!;
        else if (routine && parameters[0].ParameterType is { IsByRef: false, IsPointer: false, IsByRefLike: false } p)
            routinesWith[m.Name] = (Func<Component, object, IEnumerator?>)RoutineWithMaker.MakeGenericMethod(t, p).Invoke(null, [m])!;
    }

    /// <summary>The bound method with no parameters and no result, or null.</summary>
    public Action<Component>? PlainCall(string name) => plain.GetValueOrDefault(name);

    /// <summary>The routine the method of that name builds, or null when it is not bound here (or the argument is not its type).</summary>
    public IEnumerator? StartRoutine(Component owner, string name, object? argument)
    {
        if (argument == null) return routines.TryGetValue(name, out var none) ? none(owner) : null;
        return routinesWith.TryGetValue(name, out var one) ? one(owner, argument) : null;
    }

    private static Action<Component> Plain<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }

    private static Func<Component, IEnumerator> Routine<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, IEnumerator>>();
        return c => call((T)(object)c);
    }

    private static Func<Component, object, IEnumerator?> RoutineWith<T, TArgument>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, TArgument, IEnumerator>>();
        return (c, argument) => argument is TArgument a ? call((T)(object)c, a) : null;
    }
}
