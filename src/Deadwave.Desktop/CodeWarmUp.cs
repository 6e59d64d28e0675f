using System.Reflection;
using System.Runtime.CompilerServices;

namespace Deadwave.Desktop;

/// <summary>
/// Compiles the game's own code ahead of its first use, on one worker thread while the splash and the menu show, so
/// the first level does not stop the window's thread to compile what it runs (scene building, every component's
/// Start and first frame, the first drawing): without it the first level's load spends most of its time in the JIT.
/// Only methods that can be compiled without knowing type arguments are; the rest compile on first use as before.
/// </summary>
public static class CodeWarmUp
{
    private static Task? running;

    /// <summary>Starts compiling every method of the assemblies; calling it again changes nothing.</summary>
    public static Task Start(params Assembly[] assemblies) => running ??= Task.Factory.StartNew(() =>
    {
        foreach (Assembly assembly in assemblies) Compile(assembly);
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private static void Compile(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.OfType<Type>().ToArray();
        }
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (Type type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (MethodBase method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException)
                {
                    // Left to compile on first use, as without the warm-up.
                }
            }
        }
    }
}
