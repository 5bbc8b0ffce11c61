using System;
using System.Runtime.CompilerServices;

namespace Brassholm.Engine.Tests;

/// <summary>
/// Ends a child process the hard way after logging to a file (<c>crash-log FOLDER throw|fail-fast</c>): by an
/// exception nothing catches, or by an immediate end that runs no handler and flushes nothing.
/// </summary>
internal static class CrashLogging
{
    public static int Run(string folder, string how)
    {
        var world = new TestWorld(new WorldOptions { DataFolder = folder, LogToFile = true, Capture = new LogCapture() }).World;
        _ = UnhandledExceptionLog.Attach(world.Log);
        world.Log.Warning("written before the crash");
        world.RunFrame();
        if (how == "throw")
        {
            Explode();
        }

        Environment.FailFast("ended on purpose");
        return 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Explode() => throw new InvalidOperationException("the crash under test");
}
