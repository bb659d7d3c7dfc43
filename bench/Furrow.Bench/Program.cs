/*
 * Offers the arguments to KillRun, then AutopilotSoak, and otherwise lets BenchmarkDotNet choose
 * benchmarks.
 */
using BenchmarkDotNet.Running;

if (Furrow.Bench.Persistence.KillRun.Handles(args, out int exitCode)) return exitCode;
if (Furrow.Bench.Game.AutopilotSoak.Handles(args, out int soakExit)) return soakExit;
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
