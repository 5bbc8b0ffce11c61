using System;
using System.IO;

namespace Brassholm.Engine;

/// <summary>Why a write to the data folder failed: the system's error number behind it, and that in a few words a player reads.</summary>
internal static class WriteCause
{
    public const int NotPermitted = 1;
    public const int PermissionDenied = 13;
    public const int NoSpace = 28;
    public const int ReadOnlyFileSystem = 30;
    public const int QuotaExceeded = 122;

    /// <summary>True when the error says that the folder takes no writes at all.</summary>
    public static bool FolderUnwritable(int error) =>
        error is NotPermitted or PermissionDenied or NoSpace or ReadOnlyFileSystem or QuotaExceeded;

    /// <summary>The cause in a few words ("the disk is full"), from the error number when there is one.</summary>
    public static string InShort(int? error) => error switch
    {
        NoSpace or QuotaExceeded => "the disk is full",
        ReadOnlyFileSystem => "the data folder is read-only",
        NotPermitted or PermissionDenied => "the data folder cannot be written",
        _ => "writing to the data folder failed",
    };

    /// <summary>The cause of a failed file operation in a few words.</summary>
    public static string InShort(Exception failure) => InShort(SystemError(failure));

    /// <summary>
    /// The system's error number behind a failed file operation: an IOException carries it as its HResult, and a
    /// refused access (EACCES, EPERM) wraps such an IOException. Null where the failure names no error number.
    /// </summary>
    public static int? SystemError(Exception failure)
    {
        for (var current = failure; current is not null; current = current.InnerException)
        {
            if (current is IOException && current.HResult is > 0 and < 4096)
            {
                return current.HResult;
            }
        }

        return null;
    }
}
