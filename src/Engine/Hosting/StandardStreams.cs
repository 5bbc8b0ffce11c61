using System;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>The standard streams a process can be started with.</summary>
[Flags]
public enum StandardStream
{
    /// <summary>None of them.</summary>
    None = 0,

    /// <summary>Standard input.</summary>
    Input = 1,

    /// <summary>Standard output.</summary>
    Output = 2,

    /// <summary>Standard error.</summary>
    Error = 4,
}

/// <summary>What a host does with the standard streams it was started with.</summary>
public static class StandardStreams
{
    /// <summary>
    /// Holds each standard stream the process was started without on the null device, and says which they were.
    /// Otherwise the first file the process opens would take a closed stream's number, and what is written to that
    /// stream (the help, the log) would land in that file, a save among them.
    /// </summary>
    public static StandardStream HoldClosed() => HoldClosed([0, 1, 2]);

    /// <summary>As <see cref="HoldClosed()"/>, for the descriptors that stand for input, output and error in that order.</summary>
    internal static StandardStream HoldClosed(ReadOnlySpan<int> descriptors)
    {
        var closed = StandardStream.None;
        for (var i = 0; i < descriptors.Length; i++)
        {
            if (Libc.HoldClosedOnNullDevice(descriptors[i]))
            {
                closed |= (StandardStream)(1 << i);
            }
        }

        return closed;
    }

    /// <summary>
    /// Whether the stream can be written: false when it is closed, or open only for reading, as a stream closed at the
    /// start is once one of the runtime's own files took its number before the host could hold it. True where this
    /// cannot be told.
    /// </summary>
    public static bool Writable(StandardStream stream) =>
        Libc.OpenForWriting(stream switch
        {
            StandardStream.Input => 0,
            StandardStream.Output => 1,
            _ => 2,
        }) ?? true;
}
