/*
 * Gathers the balance, stats, sounds and validate subcommands under one root command, and ends the
 * process with the exit code that Usage.Invoke returns for the arguments.
 */
using System.CommandLine;
using CannonClash.Desktop;
using CannonClash.Tools;
using CannonClash.Tools.Balance;
using CannonClash.Tools.Stats;

var root = new RootCommand("Cannon Clash's tools for its makers: balance the levels, read the players' statistics, export the sounds, check the level files.");
root.Subcommands.Add(BalanceCommand.Create());
root.Subcommands.Add(StatsCommand.Create());
root.Subcommands.Add(SoundsCommand.Create());
root.Subcommands.Add(GameApp.ValidateCommand());

return Usage.Invoke(root, args, program: ToolNames.Executable);
