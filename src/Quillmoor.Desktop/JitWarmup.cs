using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quillmoor.Desktop;

/// <summary>
/// Compiles the game's own code on a spare core while the window opens, which takes long
/// enough to hide most of it, so the first frame does not wait for the compiler. A published
/// build comes compiled ahead of time and says so in its runtime settings; there the warm-up
/// would only load every type and cost memory, so it does not run. Without it the `dotnet run`
/// build reached its first frame 6 to 10 ms later and the game screen 17 to 30 ms later (builds
/// with and without it side by side, as bench/startup and bench/game run them, 15 cores).
/// </summary>
internal static class JitWarmup
{
    /// <summary>The runtime setting that a ReadyToRun publish sets (see the project file).</summary>
    public const string PrecompiledSwitch = "Quillmoor.Desktop.Precompiled";

    public static void Start()
    {
        if (AppContext.TryGetSwitch(PrecompiledSwitch, out var precompiled) && precompiled)
        {
            return;
        }

        new Thread(Run) { IsBackground = true, Name = "jit warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void Run()
    {
        Assembly[] assemblies = [typeof(JitWarmup).Assembly, typeof(Platform.Hosting.World).Assembly, Assembly.Load(new AssemblyName("Quillmoor"))];
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters)
                    {
                        continue;
                    }

                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or NotSupportedException)
                    {
                        // some methods cannot be compiled ahead of their first call; they compile then
                    }
                }
            }
        }
    }
}
