using System.IO;
using Microsoft.Win32.SafeHandles;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class StandardStreamsTests
{
    // Far above what the test process holds open, so that no file another test opens takes one of them meanwhile.
    private const int Input = 900;
    private const int Error = 902;

    [Fact]
    public void Closed_streams_are_held_on_the_null_device_and_named_and_an_open_one_is_left_alone()
    {
        using var temp = new TempFolder();
        using var output = new FileStream(temp.File("output"), FileMode.Create);
        var outputNumber = (int)output.SafeFileHandle.DangerousGetHandle();
        Assert.False(File.Exists(Descriptor(Input)) || File.Exists(Descriptor(Error)), "the chosen descriptors are in use");

        try
        {
            Assert.Equal(StandardStream.Input | StandardStream.Error, StandardStreams.HoldClosed([Input, outputNumber, Error]));
            Assert.Equal("/dev/null", new FileInfo(Descriptor(Input)).LinkTarget);
            Assert.Equal("/dev/null", new FileInfo(Descriptor(Error)).LinkTarget);
            Assert.Equal(temp.File("output"), new FileInfo(Descriptor(outputNumber)).LinkTarget);

            // Held once, they are open: a second call finds nothing closed.
            Assert.Equal(StandardStream.None, StandardStreams.HoldClosed([Input, outputNumber, Error]));
        }
        finally
        {
            new SafeFileHandle(Input, ownsHandle: true).Dispose();
            new SafeFileHandle(Error, ownsHandle: true).Dispose();
        }
    }

    private static string Descriptor(int number) => "/proc/self/fd/" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
