namespace Brassholm.Engine;

/// <summary>How a world is built: frame and step lengths, seed, folders, log sinks.</summary>
public sealed class WorldOptions
{
#if DEBUG
    private const bool DevelopmentBuild = true;
#else
    private const bool DevelopmentBuild = false;
#endif

    /// <summary>The frame length a headless run advances by (60 Hz by default).</summary>
    public long FrameLengthNanoseconds { get; init; } = 16_666_667;

    /// <summary>The fixed step length (0.02 s by default).</summary>
    public long FixedStepNanoseconds { get; init; } = 20_000_000;

    /// <summary>Seed of the shared random source.</summary>
    public ulong Seed { get; init; }

    /// <summary>The data folder for saves, preferences and the log file; null leaves storage unavailable.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Folder holding <c>scenes/</c> and <c>resources/</c>; null uses <c>content/</c> next to the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Also write the log to standard error.</summary>
    public bool LogToStandardError { get; init; }

    /// <summary>Also write the log to <c>brassholm.log</c> in the data folder.</summary>
    public bool LogToFile { get; init; }

    /// <summary>Writes the development traces (<see cref="LogLevel.Debug"/>) too: on in Debug builds of the engine, off otherwise.</summary>
    public bool DebugLog { get; init; } = DevelopmentBuild;

    /// <summary>An in-memory log sink for tests.</summary>
    public LogCapture? Capture { get; init; }

    /// <summary>Input settings to use in place of the sample settings.</summary>
    public InputSettings? InputSettings { get; init; }

    /// <summary>An input script replayed from the first frame (tests and headless runs).</summary>
    public InputScript? InputScript { get; init; }

    /// <summary>
    /// Runs the world as an authoring tool rather than as the game: <see cref="PlatformServices.IsEditor"/> reads true
    /// and <see cref="PlatformServices.IsPlaying"/> false, so content tools and tests can take authoring branches.
    /// Off by default.
    /// </summary>
    public bool Authoring { get; init; }

    /// <summary>Frames of latency for asynchronous scene loads (at least 1).</summary>
    public int LoadLatencyFrames { get; init; } = 1;

    /// <summary>
    /// The calendar clock behind <see cref="World.LocalTime"/> (the system's by default; tests give their own). Game
    /// timing never reads it: it only names things by the date.
    /// </summary>
    public System.TimeProvider? WallClock { get; init; }

    /// <summary>Opens the data folder's lock file given its path; tests give their own to stand in for a failing file system.</summary>
    internal System.Func<string, System.IDisposable> OpenFolderLock { get; init; } = DataFolderLock.OpenExclusive;

    /// <summary>Checks that the data folder takes writes once its lock is taken: 0, or the error number of a failed write.</summary>
    internal System.Func<string, int> ProbeFolderWrites { get; init; } = DataFolderLock.ProbeWrites;
}
