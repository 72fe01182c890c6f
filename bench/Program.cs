/*
 * Runs the quick tile table, the single-tile profile or BenchmarkDotNet, chosen by the first
 * argument.
 */
using BenchmarkDotNet.Running;
using Riftball.Bench;

if (args.Length > 0 && args[0] == "--quick-tiles") QuickTileRatios.Run(args);
else if (args.Length > 0 && args[0] == "--profile-tile") ProfileTile.Run(args);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
