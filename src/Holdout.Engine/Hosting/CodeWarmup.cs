using System.Reflection;
using System.Runtime.CompilerServices;

namespace Holdout.Engine.Hosting;

/// <summary>
/// Compiles the methods of the given assemblies ahead of their first call, so the first frames that run them (the
/// first wave's crowd, chase, posing and shooting) do not stop to compile them. A host starts it on a worker thread
/// while the menu shows; a method compiled this way still goes through the runtime's later optimisation as usual.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// Compiles every non-generic method body of the engine, its physics library and <paramref name="more"/> (the
    /// game, the host); returns how many it compiled.
    /// </summary>
    public static int Compile(params Assembly[] more)
    {
        Assembly[] assemblies = [typeof(CodeWarmup).Assembly, typeof(Jitter2.World).Assembly, .. more];
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                 BindingFlags.Static | BindingFlags.DeclaredOnly;
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var type in types)
            {
                if (type == null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all))
                    if (TryPrepare(method)) compiled++;
                foreach (var constructor in type.GetConstructors(all))
                    if (!constructor.IsStatic && TryPrepare(constructor)) compiled++;
            }
        }
        return compiled;
    }

    /// <summary><see cref="Compile"/> on a background thread, started now; the returned task ends when it is done.</summary>
    public static Task CompileInBackground(params Assembly[] more) =>
        Task.Factory.StartNew(() => Compile(more), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static bool TryPrepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception)
        {
            // A method the runtime will not compile ahead (an unusual signature): it compiles on first call instead.
            return false;
        }
    }
}
