using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Linq.Expressions;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Brassholm.Bench;

/// <summary>
/// Measures the rows of the ratio benchmarks side by side in this one process: every row gets its own instance (its
/// own copy of the world), and the rows run in short blocks taken in turn, round after round, so that load from
/// other work on the machine falls on all of them alike. Each round gives one ratio per row against the baseline
/// row (of the row's category, in a class whose rows have categories); the report shows the median of those ratios
/// and the spread between the 10th and 90th percentiles, and for a row marked <see cref="BesideAttribute"/> the same
/// of its ratio over the other row's, round by round.
/// Run with <c>--interleaved</c>, optionally <c>--filter TEXT</c> (part of "Class.Method" or of "Class (Parameter=value).Method"), <c>--rounds N</c>
/// (default 60) and <c>--block-ms N</c> (default 20); <c>--profile-seconds N</c> instead calls each row alone for N
/// seconds without collecting in between, for a sampling profiler.
/// </summary>
internal static class InterleavedRatios
{
    public static void Run(string[] args)
    {
        var filter = Option(args, "--filter");
        var rounds = int.Parse(Option(args, "--rounds") ?? "60", CultureInfo.InvariantCulture);
        var blockSeconds = double.Parse(Option(args, "--block-ms") ?? "20", CultureInfo.InvariantCulture) / 1000;
        var profileSeconds = Option(args, "--profile-seconds") is { } p ? double.Parse(p, CultureInfo.InvariantCulture) : 0;
        using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        output.WriteLine(FormattableString.Invariant(
            $"Interleaved ratios: {rounds} rounds of {blockSeconds * 1000:0} ms blocks per row, {Environment.ProcessorCount} logical processors, .NET {Environment.Version}"));
        var types = typeof(InterleavedRatios).Assembly.GetTypes()
            .Where(t => t.GetCustomAttributes<ConfigAttribute>().Any(c => c.Config is RatioConfig))
            .OrderBy(t => t.Name, StringComparer.Ordinal);
        foreach (var type in types)
        {
            foreach (var parameters in ParameterSets(type))
            {
                var label = parameters.Count == 0 ? type.Name : $"{type.Name} ({string.Join(", ", parameters.Select(p => $"{p.Key.Name}={p.Value}"))})";
                var methods = type.GetMethods().Where(m => m.GetCustomAttribute<BenchmarkAttribute>() is not null)
                    .Where(m => filter is null || $"{label}.{m.Name}".Contains(filter, StringComparison.OrdinalIgnoreCase)
                        || $"{type.Name}.{m.Name}".Contains(filter, StringComparison.OrdinalIgnoreCase))
                    .ToList();
                if (methods.Count == 0)
                {
                    continue;
                }

                output.WriteLine();
                output.WriteLine($"## {label}");
                if (profileSeconds > 0)
                {
                    Profile(type, methods, parameters, profileSeconds, output);
                    continue;
                }

                Measure(type, methods, parameters, rounds, blockSeconds, output);
            }
        }
    }

    private static void Measure(Type type, List<MethodInfo> methods, Dictionary<PropertyInfo, object?> parameters, int rounds, double blockSeconds, StreamWriter output)
    {
        var rows = methods.Select(m => new Row(type, m, parameters)).ToList();
        try
        {
            foreach (var row in rows)
            {
                row.Calibrate(blockSeconds);
            }

            // One untimed round, so that no row is measured right after its own warm-up.
            foreach (var row in rows)
            {
                row.RunBlock();
                row.Reset();
            }

            for (var round = 0; round < rounds; round++)
            {
                for (var k = 0; k < rows.Count; k++)
                {
                    rows[(round + k) % rows.Count].RunBlock();
                }
            }
        }
        finally
        {
            foreach (var row in rows)
            {
                row.Dispose();
            }
        }

        output.WriteLine("| row | median per call | p10-p90 per call | ratio (median) | ratio p10-p90 | allocated per call | calls per block |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var row in rows)
        {
            var times = row.Times.OrderBy(t => t).ToArray();
            var ratio = "-";
            var spread = "-";
            if (Ratios(row, rows) is { } ratios)
            {
                Array.Sort(ratios);
                ratio = FormattableString.Invariant($"{Percentile(ratios, 0.5):0.00}");
                spread = FormattableString.Invariant($"{Percentile(ratios, 0.1):0.00}-{Percentile(ratios, 0.9):0.00}");
            }

            output.WriteLine(FormattableString.Invariant(
                $"| {row.Method.Name} | {Time(Percentile(times, 0.5))} | {Time(Percentile(times, 0.1))}-{Time(Percentile(times, 0.9))} | {ratio} | {spread} | {row.AllocatedPerCall:0} B | {row.CallsPerBlock} |"));
        }

        foreach (var row in rows)
        {
            if (row.Method.GetCustomAttribute<BesideAttribute>() is not { } beside || rows.FirstOrDefault(r => r.Method.Name == beside.Other) is not { } other
                || Ratios(row, rows) is not { } own || Ratios(other, rows) is not { } theirs)
            {
                continue;
            }

            var quotients = own.Zip(theirs, (a, b) => a / b).OrderBy(q => q).ToArray();
            output.WriteLine(FormattableString.Invariant(
                $"{row.Method.Name} / its floor against {other.Method.Name} / its floor, round by round: {Percentile(quotients, 0.5):0.00} (p10-p90 {Percentile(quotients, 0.1):0.00}-{Percentile(quotients, 0.9):0.00})"));
        }
    }

    /// <summary>The row's time over its floor's, one per round: the floor is the baseline row of its category (or of the class), none for the floor itself.</summary>
    private static double[]? Ratios(Row row, List<Row> rows)
    {
        var baseline = rows.FirstOrDefault(r => r.Method.GetCustomAttribute<BenchmarkAttribute>()!.Baseline && Category(r.Method) == Category(row.Method));
        return baseline is null || baseline == row ? null : row.Times.Zip(baseline.Times, (t, b) => t / b).ToArray();
    }

    private static string? Category(MethodInfo method) => method.GetCustomAttribute<BenchmarkCategoryAttribute>()?.Categories.FirstOrDefault();

    /// <summary>Calls each row in turn for the given time without collecting between calls, for a sampling profiler to watch.</summary>
    private static void Profile(Type type, List<MethodInfo> methods, Dictionary<PropertyInfo, object?> parameters, double seconds, StreamWriter output)
    {
        foreach (var method in methods)
        {
            using var row = new Row(type, method, parameters);
            output.WriteLine(FormattableString.Invariant($"{method.Name}: {Time(row.Loop(seconds))} per call"));
        }
    }

    private static string Time(double seconds) => seconds switch
    {
        < 1e-6 => FormattableString.Invariant($"{seconds * 1e9:0.0} ns"),
        < 1e-3 => FormattableString.Invariant($"{seconds * 1e6:0.00} µs"),
        _ => FormattableString.Invariant($"{seconds * 1e3:0.000} ms"),
    };

    private static double Percentile(double[] sorted, double p) => sorted[(int)Math.Round(p * (sorted.Length - 1))];

    private static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static IEnumerable<Dictionary<PropertyInfo, object?>> ParameterSets(Type type)
    {
        IEnumerable<Dictionary<PropertyInfo, object?>> sets = [[]];
        foreach (var property in type.GetProperties())
        {
            if (property.GetCustomAttribute<ParamsAttribute>() is { } values)
            {
                sets = sets.SelectMany(s => values.Values.Select(v => new Dictionary<PropertyInfo, object?>(s) { [property] = v })).ToList();
            }
        }

        return sets;
    }

    /// <summary>One benchmark row: its own instance, set up as BenchmarkDotNet would for that row alone.</summary>
    private sealed class Row : IDisposable
    {
        private readonly object instance;
        private readonly Action call;
        private readonly Action? iterationSetup;
        private readonly Action? iterationCleanup;
        private readonly List<MethodInfo> cleanups;
        private int callsPerBlock = 1;
        private long allocated;
        private long calls;

        public Row(Type type, MethodInfo method, Dictionary<PropertyInfo, object?> parameters)
        {
            Method = method;
            instance = Activator.CreateInstance(type)!;
            foreach (var (property, value) in parameters)
            {
                property.SetValue(instance, value);
            }

            foreach (var setup in Targeted<GlobalSetupAttribute>(type, method.Name))
            {
                setup.Invoke(instance, null);
            }

            cleanups = Targeted<GlobalCleanupAttribute>(type, method.Name).ToList();
            iterationSetup = Combined(Targeted<IterationSetupAttribute>(type, method.Name));
            iterationCleanup = Combined(Targeted<IterationCleanupAttribute>(type, method.Name));
            call = Compile(method);
        }

        public MethodInfo Method { get; }

        /// <summary>Seconds per call, one entry per block.</summary>
        public List<double> Times { get; } = [];

        public int CallsPerBlock => callsPerBlock;

        public double AllocatedPerCall => calls == 0 ? 0 : (double)allocated / calls;

        /// <summary>
        /// Warms the row up and sizes its blocks: two seconds and 100 calls at least, as the optimising compiler
        /// takes over a method only after many calls and works in the background, which a busy machine starves; a
        /// row of long calls would otherwise be measured on less optimised code than its floor.
        /// </summary>
        public void Calibrate(double blockSeconds)
        {
            var started = TimeProvider.System.GetTimestamp();
            var count = 0;
            var timed = new List<double>();
            while (count < 100 || TimeProvider.System.GetElapsedTime(started).TotalSeconds < Math.Max(2, blockSeconds * 20))
            {
                timed.Add(Block(1));
                count++;
            }

            // Sized by the calls' own time, without the collection before each: a row whose heap takes long to
            // collect would otherwise get one call per block, each measured on caches the collection just emptied.
            // The later half of the warm-up, on the code the optimising compiler made, gives the time per call.
            var perCall = timed.Skip(count / 2).Sum() / (count - (count / 2));
            callsPerBlock = iterationSetup is null ? Math.Max(1, (int)(blockSeconds / perCall)) : 1;
        }

        public void RunBlock()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var seconds = Block(callsPerBlock);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            calls += callsPerBlock;
            Times.Add(seconds / callsPerBlock);
        }

        /// <summary>Calls the row for the given time, setups included, and gives the seconds per call.</summary>
        public double Loop(double seconds)
        {
            var started = TimeProvider.System.GetTimestamp();
            var count = 0;
            while (TimeProvider.System.GetElapsedTime(started).TotalSeconds < seconds)
            {
                iterationSetup?.Invoke();
                call();
                iterationCleanup?.Invoke();
                count++;
            }

            return TimeProvider.System.GetElapsedTime(started).TotalSeconds / count;
        }

        public void Reset()
        {
            Times.Clear();
            allocated = 0;
            calls = 0;
        }

        public void Dispose()
        {
            foreach (var cleanup in cleanups)
            {
                cleanup.Invoke(instance, null);
            }
        }

        private double Block(int count)
        {
            // As BenchmarkDotNet does between iterations: each block starts on a collected heap and pays only for
            // the collections its own garbage causes.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            iterationSetup?.Invoke();
            var started = TimeProvider.System.GetTimestamp();
            for (var i = 0; i < count; i++)
            {
                call();
            }

            var seconds = TimeProvider.System.GetElapsedTime(started).TotalSeconds;
            iterationCleanup?.Invoke();
            return seconds;
        }

        private Action Compile(MethodInfo method) =>
            Expression.Lambda<Action>(Expression.Block(typeof(void), Expression.Call(Expression.Constant(instance), method))).Compile();

        private Action? Combined(IEnumerable<MethodInfo> methods)
        {
            var actions = methods.Select(Compile).ToList();
            return actions.Count == 0 ? null : () => actions.ForEach(a => a());
        }

        private static IEnumerable<MethodInfo> Targeted<T>(Type type, string method)
            where T : TargetedAttribute =>
            type.GetMethods().Where(m => m.GetCustomAttribute<T>() is { } a && (a.Targets is null || a.Targets.Length == 0 || a.Targets.Contains(method)));
    }
}
