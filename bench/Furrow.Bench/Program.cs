using BenchmarkDotNet.Running;

if (Furrow.Bench.Persistence.KillRun.Handles(args, out int exitCode)) return exitCode;
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
