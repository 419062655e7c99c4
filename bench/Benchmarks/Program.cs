using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using TableFlick.Benchmarks.Table;

if (Harness.TryRun(args, out var exitCode))
{
    return exitCode;
}

// The assembly is not named after its project file (the engine's internals are visible to it by name), so
// BenchmarkDotNet's generated projects cannot find it; run in process, with any job given on the command line.
var config = DefaultConfig.Instance.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsDefault());
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
return 0;
