using System.Globalization;
using Brassholm.Engine;

namespace Brassholm.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var frames = 600L;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length
                && long.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0)
            {
                frames = n;
            }
        }

        using var world = new World(new WorldOptions { LogToStandardError = true });
        world.Log.Info($"{GameInfo.Name} starting headless for {frames} frames");
        var host = new HeadlessHost(world);
        host.Run(frames);
        world.Log.Info($"Ran {host.FramesRun} frames; game time {world.Clock.GameTime.ToString("0.###", CultureInfo.InvariantCulture)} s");
        return world.Log.ErrorCount == 0 ? 0 : 1;
    }
}
