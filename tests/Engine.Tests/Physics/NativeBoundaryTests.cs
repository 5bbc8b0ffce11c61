using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>
/// Physics input that used to end the process inside the native library, run in a child process so that an abort
/// fails one test. Reproduce a fuzz seed with <c>dotnet Brassholm.Engine.Tests.dll physics-fuzz SEED --trace</c>.
/// </summary>
public sealed class NativeBoundaryTests
{
    [Theory]
    [InlineData("kinematic-joints")]
    [InlineData("frozen-joints")]
    [InlineData("huge-slider-limits")]
    [InlineData("physics-settings")]
    public void Input_the_solver_cannot_take_is_refused_or_left_out_and_the_run_goes_on(string scenario)
    {
        var result = ChildProcess.Run("physics-case", scenario);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
    }

}
