using System;
using System.Collections.Generic;
using System.Globalization;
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

    // Seeds 93, 145, 275 and 363 once reached native assertions the first forty did not.
    [Fact]
    public void Random_sequences_of_physics_calls_with_extreme_values_never_abort_the_process()
    {
        var arguments = new List<string> { "physics-fuzz" };
        for (var seed = 1; seed <= 30; seed++)
        {
            arguments.Add(seed.ToString(CultureInfo.InvariantCulture));
        }

        arguments.AddRange(["93", "145", "275", "363", "--actions", "500"]);
        var result = ChildProcess.Run([.. arguments]);

        // The child names each seed before it runs it, so the last one named is where it stopped.
        Assert.True(
            result.ExitCode == 0 && result.Output.Contains("done", StringComparison.Ordinal),
            $"exit {result.ExitCode}\n{Tail(result.Output)}\n{Tail(result.Errors)}");
    }

    private static string Tail(string text) => text.Length > 3000 ? text[^3000..] : text;
}
