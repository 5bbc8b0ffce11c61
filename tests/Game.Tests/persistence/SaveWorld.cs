using System;
using System.IO;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Game.Tests.Persistence;

/// <summary>A headless world on the shipped content with a data folder of its own that survives a restart.</summary>
internal sealed class SaveWorld : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brassholm-saves-").FullName;

    private TestWorld test;

    public SaveWorld() => test = Start();

    public LogCapture Log { get; private set; } = new();

    public World World => test.World;

    public string Folder => folder;

    public string File(string name) => Path.Combine(folder, name);

    public string? Read(string name) => System.IO.File.Exists(File(name)) ? System.IO.File.ReadAllText(File(name)) : null;

    public void Write(string name, string text) => System.IO.File.WriteAllText(File(name), text);

    /// <summary>Accepts the current world's warnings and errors that contain <paramref name="text"/>.</summary>
    public void Expect(string text) => test.Expect(text);

    /// <summary>Accepts every warning and error of the current world, for runs that provoke them by the many.</summary>
    public void ExpectAnyProblem() => test.ExpectAnyProblem();

    /// <summary>
    /// Puts a damaged saved-game text at the file and takes every name a copy of it could be kept aside as; disposing the
    /// result frees the names.
    /// </summary>
    public IDisposable TakeEveryCopyName(string file)
    {
        Write(file, "*****@\r\nglove { True");
        for (var k = 0; k < 1000; k++)
        {
            Write(file + ".damaged-" + k, string.Empty);
        }

        return new Freed(() =>
        {
            for (var k = 0; k < 1000; k++)
            {
                System.IO.File.Delete(File(file + ".damaged-" + k));
            }
        });
    }

    /// <summary>A new world on the same data folder, as after a restart of the game.</summary>
    public void Restart()
    {
        test.Dispose();
        Log = new LogCapture();
        test = Start();
    }

    public void Dispose()
    {
        try
        {
            test.Dispose();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class Freed(Action free) : IDisposable
    {
        public void Dispose() => free();
    }

    private TestWorld Start() =>
        new(new WorldOptions { Capture = Log, ContentRoot = GameWorld.ShippedContent, DataFolder = folder, FrameLengthNanoseconds = 20_000_000 });
}

/// <summary>A game services hub that keeps one cloud text per slot.</summary>
internal sealed class CloudHubForTests : SocialManager
{
    public string[] Texts { get; } = new string[7];

    public override string ReadCloudSavedGame(int slot) => Texts[slot] ?? string.Empty;

    public override void WriteCloudSavedGame(string text, int slot) => Texts[slot] = text;
}
