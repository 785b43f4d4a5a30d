using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Range.Platform;

namespace Range.Desktop.CommandLine;

/// <summary>
/// Compiles, on a worker thread while the window opens, the code the first frames are about to run: the
/// engine, the drawing code and the behaviours of the first scene. Without it the first frame waits for
/// the just-in-time compiler method by method.
/// </summary>
internal static class WarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Starts compiling the engine and the window's drawing code.</summary>
    // Only the game's own assemblies are walked, and a release build keeps those whole (only the framework is trimmed).
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "the game's assemblies are not trimmed")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the game's assemblies are not trimmed")]
    public static void StartEngine() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        Compile(typeof(GameHost).Assembly.GetTypes());
        Compile(typeof(WarmUp).Assembly.GetTypes().Where(t => t.Namespace is { } n && (n.EndsWith(".Rendering", StringComparison.Ordinal) || n.EndsWith(".Window", StringComparison.Ordinal))));
    });

    /// <summary>Starts compiling the behaviours on the scene just loaded (the game's own types). Call on the thread that loaded it.</summary>
    public static void Scene(GameHost host)
    {
        var types = new HashSet<Type>();
        foreach (var o in host.Objects.All)
            foreach (var c in o.Components)
                for (var t = c.GetType(); t != null && t.Assembly != typeof(GameHost).Assembly; t = t.BaseType) types.Add(t);
        ThreadPool.QueueUserWorkItem(static t => Compile((HashSet<Type>)t!), types);
    }

    // Only the game's own assemblies are walked, and a release build keeps those whole (only the framework is trimmed).
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "the game's assemblies are not trimmed")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the game's assemblies are not trimmed")]
    private static void Compile(IEnumerable<Type> types)
    {
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.IsInterface) continue;
            foreach (var m in t.GetMethods(Declared))
                Prepare(m);
            foreach (var c in t.GetConstructors(Declared))
                if (!c.IsStatic) Prepare(c);
        }
    }

    // Only the game's own assemblies are walked, and a release build keeps those whole (only the framework is trimmed).
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "the game's assemblies are not trimmed")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the game's assemblies are not trimmed")]
    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or NotSupportedException) { }
    }
}
