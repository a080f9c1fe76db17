using System.Reflection;
using System.Runtime.CompilerServices;

namespace Holdout.Engine.Hosting;

/// <summary>
/// Compiles the methods of the given assemblies ahead of their first call, so the first frames that run them (the
/// first wave's crowd, chase, posing and shooting) do not stop to compile them. A host starts it on workers when the
/// program starts, while the menu shows or the content loads, and a level waits for it before its first frame. A
/// method compiled this way still goes through the runtime's later optimisation as usual.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Started = new();
    private static readonly List<Task> Running = new();

    /// <summary>
    /// Compiles every non-generic method body of the engine, its physics library and <paramref name="more"/> (the
    /// game, the host) that no earlier call has compiled, and waits for it; returns how many it compiled.
    /// </summary>
    public static int Compile(params Assembly[] more) => CompileInBackground(more).Result;

    /// <summary>
    /// <see cref="Compile"/> on background workers, started now for the assemblies no earlier call has started
    /// (every host and the game may ask; each assembly is compiled once per process); the returned task ends when
    /// this call's share is done.
    /// </summary>
    public static Task<int> CompileInBackground(params Assembly[] more)
    {
        lock (Gate)
        {
            var fresh = new List<Assembly>();
            foreach (var a in WithEngine(more))
                if (Started.Add(a)) fresh.Add(a);
            if (fresh.Count == 0) return Task.FromResult(0);
            var task = Task.Factory.StartNew(() => Compile(Methods(fresh), Workers), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
            Running.Add(task);
            return task;
        }
    }

    /// <summary>
    /// Waits, at most <paramref name="limit"/>, for every compile started in the background to finish; true when none
    /// is left. A level calls it before its first frame, which would otherwise compile in the middle of play what the
    /// workers had not reached yet.
    /// </summary>
    public static bool WaitForBackground(TimeSpan limit)
    {
        Task[] tasks;
        lock (Gate) tasks = Running.ToArray();
        return tasks.Length == 0 || Task.WaitAll(tasks, limit);
    }

    // A few workers bring the wait down to a fraction of a second without taking every core from the menu.
    private static int Workers => Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    private static IEnumerable<Assembly> WithEngine(Assembly[] more) =>
        [typeof(CodeWarmup).Assembly, typeof(Jitter2.World).Assembly, .. more];

    /// <summary>
    /// Compiles the methods of <paramref name="types"/> and the types nested in them (a routine's state, a lambda's
    /// closure) alone, and the generic methods they call, on this thread.
    /// </summary>
    internal static int CompileTypes(params Type[] types)
    {
        var all = new List<Type>();
        void Add(Type t)
        {
            all.Add(t);
            foreach (var nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Add(nested);
        }
        foreach (var t in types) Add(t);
        return Compile(Methods(all), workers: 1);
    }

    private static List<MethodBase> Methods(IEnumerable<Assembly> assemblies)
    {
        var types = new List<Type>();
        foreach (var assembly in assemblies.Distinct())
        {
            try
            {
                types.AddRange(assembly.GetTypes());
            }
            catch (ReflectionTypeLoadException e)
            {
                foreach (var t in e.Types)
                    if (t != null) types.Add(t);
            }
        }
        return Methods(types);
    }

    private static List<MethodBase> Methods(IEnumerable<Type> types)
    {
        var methods = new List<MethodBase>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(All))
                if (Compilable(method)) methods.Add(method);
            // Static constructors too: compiling one does not run it, and a first shot or pose runs a few.
            foreach (var constructor in type.GetConstructors(All))
                if (Compilable(constructor)) methods.Add(constructor);
        }
        // Then the generic methods they call, as instantiated there, which no list of methods holds.
        var generics = new List<MethodBase>();
        GenericCallSites.Collect(methods, generics, new HashSet<MethodBase>(methods));
        foreach (var g in generics)
            if (g.GetMethodBody() != null) methods.Add(g);
        return methods;
    }

    private static bool Compilable(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() != null;

    private static int Compile(List<MethodBase> methods, int workers)
    {
        var compiled = 0;
        var next = -1;
        void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < methods.Count)
                if (TryPrepare(methods[i])) Interlocked.Increment(ref compiled);
        }
        if (workers <= 1)
        {
            Work();
            return compiled;
        }
        var helpers = new Thread[workers - 1];
        for (var w = 0; w < helpers.Length; w++)
        {
            helpers[w] = new Thread(Work) { IsBackground = true, Name = "code warm-up" };
            helpers[w].Start();
        }
        Work();
        foreach (var h in helpers) h.Join();
        return compiled;
    }

    private static bool TryPrepare(MethodBase method)
    {
        try
        {
            if (method.IsGenericMethod || method.DeclaringType is { IsGenericType: true })
            {
                // A generic method is compiled for the instantiation named: the type's arguments, then its own.
                Type[] arguments = [.. method.DeclaringType?.GetGenericArguments() ?? [], .. method.IsGenericMethod ? method.GetGenericArguments() : []];
                RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(arguments, a => a.TypeHandle));
                return true;
            }
            // A virtual method of a type nothing has used yet (an interface's implementation, a routine's MoveNext)
            // has no entry point until asked for one, and without it the runtime skips the compile and leaves it to
            // the first call.
            method.MethodHandle.GetFunctionPointer();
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
