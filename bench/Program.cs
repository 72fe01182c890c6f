using BenchmarkDotNet.Running;
using Riftball.Bench;

if (args.Length > 0 && args[0] == "--quick-tiles") QuickTileRatios.Run(args);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
