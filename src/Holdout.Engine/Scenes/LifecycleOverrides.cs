/*
 * Reflects over a component type once and caches the answer, which the scene reads to register
 * live components for per-frame calls and to size its lists.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Holdout.Engine.Core;

namespace Holdout.Engine.Scenes;

/// <summary>Which per-frame calls a component type overrides, found once per type, so idle components cost nothing.</summary>
internal readonly record struct LifecycleOverrides(bool Update, bool FixedStep, bool LateUpdate)
{
    private static readonly ConcurrentDictionary<Type, LifecycleOverrides> Cache = new();

    public static LifecycleOverrides Of(Type type) => Cache.GetOrAdd(type, static t => new LifecycleOverrides(
        Overrides(t, "Update"),
        Overrides(t, "FixedStep"),
        Overrides(t, "LateUpdate")));

    private static bool Overrides(Type t, string name)
    {
        // The method must trace back to Component's own declaration, so a same-named one declared
        // with new does not count, while an override inherited from an intermediate class does.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
