using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Runtime.Logging;

namespace Client.Session.Boot;

/// <summary>
/// Compiles the game's own code on a background thread while the loading screen waits, so the scenes after the wait (the
/// bootstrap, the sign-in, the home screen) do not pay for compiling their code in their first frames. Methods
/// that cannot be prepared ahead (open generics, abstract ones) are compiled when first called, as before.
/// </summary>
internal static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/> on a background thread of the lowest
    /// priority, so the loading screen's own frames go first on a busy machine, after <paramref name="first"/> (what the
    /// first calls after the wait need beside their code); returns at once.</summary>
    public static Task Start(Action first, params Assembly[] assemblies)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                YieldToOtherThreads();
                first();
                Prepare(assemblies);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "Code warm-up",
        };
        thread.Start();
        return done.Task;
    }

    // .NET leaves thread priorities alone on Linux; the kernel's niceness of this one thread does the same job.
    private static void YieldToOtherThreads()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetPriority(ProcessPriority, GetThreadId(), LowestNiceness);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An unusual C library: the warm-up runs at the usual priority.
        }
    }

    private const int ProcessPriority = 0; // PRIO_PROCESS: with a thread id, that thread alone
    private const int LowestNiceness = 19;

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();

    /// <summary>Compiles every method of the assemblies that can be compiled ahead; returns how many were.</summary>
    internal static int Prepare(IEnumerable<Assembly> assemblies)
    {
        var prepared = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared).Concat<MethodBase>(type.GetConstructors(Declared)))
                {
                    // Only methods with a body of IL: not abstract ones, native calls or the runtime's own.
                    if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
                        || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        prepared++;
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException
                                                  or BadImageFormatException or InvalidProgramException or FileNotFoundException
                                                  or FileLoadException or MissingMemberException)
                    {
                        // Compiled when first called instead.
                    }
                }
            }
        }
        Log.Verbose("CodeWarmup", $"[CodeWarmup] {prepared} methods compiled ahead");
        return prepared;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
