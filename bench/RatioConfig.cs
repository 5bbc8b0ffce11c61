using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Brassholm.Bench;

/// <summary>
/// The job for benchmarks read as ratios to a floor row: two launches of 30 measured iterations after 10 warm-ups,
/// long enough on a shared machine that the order of two rows stays the same from run to run.
/// </summary>
public sealed class RatioConfig : ManualConfig
{
    public RatioConfig() => AddJob(Job.Default.WithLaunchCount(2).WithWarmupCount(10).WithIterationCount(30));
}
