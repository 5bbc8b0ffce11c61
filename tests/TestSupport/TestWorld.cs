using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.CompilerServices;
using System.Text;
using Brassholm.Engine;
using Xunit;
using Xunit.Sdk;

namespace Brassholm.Testing;

/// <summary>
/// The one way tests build a headless world: a world with a log capture that, when disposed, fails the test on any
/// warning or error the test neither read (through the capture) nor said it expected. Built fresh with temporary
/// data and content folders, or around a world a fixture configured itself. The other test projects may not construct
/// worlds (tests/BannedSymbols.txt), so every fixture's world is checked. The world is current on the building thread
/// from its construction to its disposal (a scope of <see cref="World.Enter"/>), so a test reads the game's statics
/// between frames; a world built later is current until it is disposed, then the earlier one again.
/// <code>
/// using var t = new TestWorld();
/// t.Scenes.Register("A", s => s.Root.Child("Lever", e => e.Add&lt;Probe&gt;()));
/// t.Scenes.Load("A");
/// t.RunFrames(1);
/// </code>
/// </summary>
public sealed class TestWorld : IDisposable
{
    private static readonly ConditionalWeakTable<World, TestWorld> Worlds = [];
    private static readonly List<Func<string?>> DisposeChecks = [];

    private readonly List<string> expected = [];
    private readonly string? tempRoot;
    private readonly WorldScope entered;
    private bool disposed;

    /// <summary>Builds a headless world with the given frame and step lengths, load latency and seed.</summary>
    public TestWorld(
        long frameLength = 16_666_667, long fixedStep = 20_000_000, int loadLatency = 1, ulong seed = 0, bool repositoryContent = false)
    {
        tempRoot = Directory.CreateTempSubdirectory("brassholm-test-").FullName;
        DataFolder = Path.Combine(tempRoot, "data");
        Directory.CreateDirectory(DataFolder);
        if (repositoryContent)
        {
            ContentRoot = FindRepositoryContent();
        }
        else
        {
            ContentRoot = Path.Combine(tempRoot, "content");
            Directory.CreateDirectory(Path.Combine(ContentRoot, "scenes"));
            Directory.CreateDirectory(Path.Combine(ContentRoot, "resources"));
        }

        Capture = new LogCapture();
        World = new World(new WorldOptions
        {
            DataFolder = DataFolder,
            ContentRoot = ContentRoot,
            Capture = Capture,
            FrameLengthNanoseconds = frameLength,
            FixedStepNanoseconds = fixedStep,
            LoadLatencyFrames = loadLatency,
            Seed = seed,
            DebugLog = true,
        });
        World.Disposed += OnWorldDisposed;
        Worlds.Add(World, this);
        entered = World.Enter();
    }

    /// <summary>
    /// A world from a fixture's options, for fixtures that hand out the world itself: disposing it fails the test on
    /// any warning or error the test neither read through the options' capture nor expected.
    /// </summary>
    public static World Checked(WorldOptions options, params string[] expected)
    {
        var test = new TestWorld(options);
        foreach (var text in expected ?? [])
        {
            test.Expect(text);
        }

        return test.World;
    }

    /// <summary>Builds a world from options a fixture chose (their capture is the checked one), for worlds without temporary folders.</summary>
    public TestWorld(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Capture = options.Capture ?? throw new ArgumentException("The options need a log capture to check.", nameof(options));
        World = new World(options);

        // Tests read the development traces as events, so every test world writes them.
        World.Log.DebugEnabled = true;
        World.Disposed += OnWorldDisposed;
        Worlds.Add(World, this);
        entered = World.Enter();
        DataFolder = options.DataFolder;
        ContentRoot = World.Resources.ContentRoot;
    }

    /// <summary>The test world that built <paramref name="world"/>, for tests whose fixture hands out the world itself.</summary>
    public static TestWorld Of(World world) =>
        Worlds.TryGetValue(world, out var test) ? test : throw new ArgumentException("The world was not built by a TestWorld.", nameof(world));

    /// <summary>The world under test.</summary>
    public World World { get; }

    /// <summary>Every log entry of the world.</summary>
    public LogCapture Capture { get; }

    /// <summary>The folder for saves and preferences (fresh unless the fixture chose one), or null.</summary>
    public string? DataFolder { get; }

    /// <summary>The folder holding <c>scenes/</c> and <c>resources/</c>.</summary>
    public string ContentRoot { get; }

    /// <summary>The world's scenes.</summary>
    public SceneSystem Scenes => World.Scenes;

    /// <summary>The world's resources.</summary>
    public ResourceCache Resources => World.Resources;

    /// <summary>The world, where a call wants one.</summary>
    public static implicit operator World(TestWorld test) => test?.World!;

    /// <summary>Writes <c>scenes/&lt;name&gt;.json</c>.</summary>
    public void WriteScene(string name, string json) =>
        File.WriteAllText(Path.Combine(ContentRoot, "scenes", name + ".json"), json, new UTF8Encoding(false));

    /// <summary>Writes <c>resources/&lt;path&gt;&lt;extension&gt;</c>, making its folders.</summary>
    public void WriteResource(string path, string json, string extension = ".json") =>
        WriteResource(path, new UTF8Encoding(false).GetBytes(json), extension);

    /// <summary>Writes a resource file's bytes, making its folders.</summary>
    public void WriteResource(string path, byte[] bytes, string extension)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = Path.Combine(ContentRoot, "resources", path.Replace('/', Path.DirectorySeparatorChar) + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>Runs frames of the options' frame length.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.RunFrame();
        }
    }

    /// <summary>Accepts warnings and errors whose message contains <paramref name="text"/>.</summary>
    public void Expect(string text) => expected.Add(text);

    /// <summary>Accepts every warning and error: for runs that provoke them on purpose and only have to survive.</summary>
    public void ExpectAnyProblem() => expected.Add(string.Empty);

    /// <summary>The warnings and errors neither read through the capture nor covered by an <see cref="Expect"/>.</summary>
    public List<LogEntry> UnexpectedEntries()
    {
        var found = new List<LogEntry>();
        foreach (var entry in Capture.UnreadProblems())
        {
            var covered = false;
            foreach (var text in expected)
            {
                covered |= entry.Message.Contains(text, StringComparison.Ordinal);
            }

            if (!covered)
            {
                found.Add(entry);
            }
        }

        return found;
    }

    /// <summary>The messages at the given level (which counts as reading them).</summary>
    public List<string> Messages(LogLevel level)
    {
        var messages = new List<string>();
        foreach (var entry in Capture.At(level))
        {
            messages.Add(entry.Message);
        }

        return messages;
    }

    /// <summary>Fails the test if a warning or error was logged that the test neither read nor expected.</summary>
    public void AssertCleanLog()
    {
        var unexpected = UnexpectedEntries();
        if (unexpected.Count > 0)
        {
            var text = new StringBuilder("Warnings or errors the test did not read:\n");
            foreach (var entry in unexpected)
            {
                text.AppendLine(entry.Format());
            }

            throw new XunitException(text.ToString());
        }
    }

    /// <summary>Disposes the world, removes the temporary folders, then checks the log.</summary>
    public void Dispose() => World.Dispose();

    private void OnWorldDisposed(World world)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        entered.Dispose();
        if (tempRoot is not null)
        {
            try
            {
                Directory.Delete(tempRoot, recursive: true);
            }
            catch (IOException)
            {
                // A folder left behind in the temporary directory harms nothing.
            }
        }

        AssertCleanLog();
        AssertDisposeChecks();
    }

    /// <summary>
    /// Adds a check every test world runs when disposed, for shared tables that no test may change: it returns a
    /// message when the table was changed, which fails the test, or null.
    /// </summary>
    public static void AddDisposeCheck(Func<string?> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        lock (DisposeChecks)
        {
            DisposeChecks.Add(check);
        }
    }

    private static void AssertDisposeChecks()
    {
        Func<string?>[] checks;
        lock (DisposeChecks)
        {
            checks = [.. DisposeChecks];
        }

        foreach (var check in checks)
        {
            if (check() is { } failure)
            {
                throw new XunitException(failure);
            }
        }
    }

    /// <summary>The repository's <c>content/</c> folder, found above the test's output folder.</summary>
    public static string FindRepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brassholm.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        Assert.Fail("The repository's content folder was not found above " + AppContext.BaseDirectory);
        return "";
    }
}
