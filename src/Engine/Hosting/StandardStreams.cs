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
    public static StandardStream HoldClosed()
    {
        var closed = StandardStream.None;
        for (var fd = 0; fd < 3; fd++)
        {
            if (Libc.HoldClosedOnNullDevice(fd))
            {
                closed |= (StandardStream)(1 << fd);
            }
        }

        return closed;
    }
}
