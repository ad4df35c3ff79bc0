using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillo.Tests.window;

/// <summary>
/// How many threads the software renderer of the test machines (Mesa's llvmpipe) fills pixels with,
/// in this test process and in the games it starts. Left alone it starts one per core for every
/// window. A story window is small, and a test run draws about ten of them at once beside the
/// screenshot windows: there those threads mostly wait on each other, and a few of them draw the
/// same frames for about a quarter less CPU, which the other test processes get instead. A project
/// whose windows are stories asks for its number with StoryRasterThreads in its project file; a
/// number the runner's environment already gives is kept.
/// </summary>
internal static class RasterThreads
{
    private const string Variable = "LP_NUM_THREADS";

    [ModuleInitializer]
    internal static void Apply()
    {
        var wanted = typeof(RasterThreads).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "StoryRasterThreads")?.Value;
        if (string.IsNullOrEmpty(wanted) || Environment.GetEnvironmentVariable(Variable) is not null) return;
        // The games this process starts get it from the process's environment block...
        Environment.SetEnvironmentVariable(Variable, wanted);
        // ...and the renderer of this process's own windows reads the C library's, which that call
        // leaves alone. This runs before any test does, while no other thread reads it.
        if (OperatingSystem.IsLinux()) _ = SetEnv(Variable, wanted, 0);
    }

    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
