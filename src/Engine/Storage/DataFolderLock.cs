using System;
using System.IO;

namespace Brassholm.Engine;

/// <summary>
/// The lock a running world holds on its data folder, so that a second instance on the same folder does not
/// overwrite the first one's saves and preferences: an exclusively opened <c>brassholm.lock</c> file, which the
/// system frees when the holder exits, however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "brassholm.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock; null when another holder has it (<paramref name="held"/> true) or when the folder
    /// cannot hold a lock file at all (false: then writes fail or succeed on their own).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool held)
    {
        held = false;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            held = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
